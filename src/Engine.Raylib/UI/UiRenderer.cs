using System.Numerics;
using Lanecraft.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.UI;

/// <summary>
/// Draws every live canvas of the engine with raylib, in draw order, in screen pixels: images (textures, flat and
/// rounded panels with outlines, fills), rich-text runs with their faces, sizes, colours, offsets and outlines,
/// clipped to scroll-view viewports. Call <see cref="Draw"/> inside a begun drawing frame, after the 3D view.
/// Creating it puts the real font metrics into the engine's UI, so create it before the first frame.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private static readonly Engine.Color s_ring = new(1f, 0.93f, 0.45f);
    private static readonly Engine.Color s_ringEdge = new(0.04f, 0.05f, 0.08f, 0.9f);

    private readonly GameEngine m_engine;
    private readonly RaylibFonts m_fonts;
    private readonly UiTextures m_textures = new();
    private readonly Vector2[] m_shape = new Vector2[ImageFill.MaxPoints];
    private readonly Vector2[] m_outer = new Vector2[48];
    private readonly Vector2[] m_inner = new Vector2[48];
    private float m_screenHeight;
    private uint m_shapeTexture;
    private Vector2 m_shapeUv;
    private int m_clip = -1;

    public UiRenderer(GameEngine engine, string? fontFolder = null)
    {
        m_engine = engine;
        m_fonts = new RaylibFonts(engine.Log, fontFolder);
        engine.UI.Fonts.SetMeasurer(m_fonts);
    }

    public void Draw()
    {
        var ui = m_engine.UI;
        ui.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        m_screenHeight = ui.ScreenSize.Y;
        ui.Layout();
        m_textures.Sweep();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        m_clip = -1;
        UseDefaultShapeTexture();
        var nodes = ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.Graphic is null) continue;
            SetClip(node.ClipIndex, ui.ClipRects);
            switch (node.Graphic)
            {
                case Engine.UI.Image image:
                    DrawImage(node, image);
                    break;
                case Label label:
                    DrawLabel(node, label);
                    break;
                case RawImage raw:
                    DrawRawImage(node, raw);
                    break;
            }
        }
        SetClip(-1, ui.ClipRects);
        DrawFocusRing(ui);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A bright ring edged in dark around the widget the keyboard or pad is on, readable on light and dark buttons alike.</summary>
    private void DrawFocusRing(UiSystem ui)
    {
        var navigation = ui.Navigation;
        if (!navigation.FocusVisible || navigation.Focused is not { } focused) return;
        var nodes = ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.Rect != focused.RectTransform) continue;
            float unit = 1f / MathF.Max(node.PixelScale, 1e-3f);
            var rect = node.Rect.Rect;
            float radius = node.Graphic is Engine.UI.Image { CornerRadius: > 0f } image ? image.CornerRadius : 0f;
            // A slim ring round a slim widget (a row of a list), so it does not cover the rows beside it.
            float size = Math.Clamp(rect.Height / unit / 45f, 0.45f, 1f);
            Outline(node, Grow(rect, 9f * size * unit), radius + 9f * size * unit, 10f * size * unit, s_ringEdge, 1f);
            Outline(node, Grow(rect, 7f * size * unit), radius + 7f * size * unit, 6f * size * unit, s_ring, 1f);
            return;
        }
    }

    private static UiRect Grow(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    /// <summary>The renderer's render targets, so raw images can show what a camera drew; without it they show only textures.</summary>
    public Rendering.GpuTextures? RenderTargets { get; set; }

    public void Dispose()
    {
        m_textures.Dispose();
        m_fonts.Dispose();
    }

    private void SetClip(int clip, IReadOnlyList<UiRect> clips)
    {
        if (clip == m_clip) return;
        if (m_clip >= 0) RL.EndScissorMode();
        m_clip = clip;
        if (clip < 0) return;
        var r = clips[clip];
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(m_screenHeight - r.YMax);
        RL.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(m_screenHeight - r.Y) - y));
    }

    private void DrawImage(in UiNode node, Engine.UI.Image image)
    {
        var color = image.Color * image.Tint;
        color.A *= node.Alpha;
        if (color.A <= 0.002f && image.OutlineWidth <= 0f) return;
        var rect = node.Rect.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        int n = image.GetFillShape(m_shape);
        if (n == 0) return;

        if (image.Sprite is { Unloaded: false } sprite)
        {
            var tex = m_textures.Get(sprite);
            Fan(node, rect, m_shape.AsSpan(0, n), color, tex.Id, textured: true, image.VertexEffect);
            UseDefaultShapeTexture();
            return;
        }

        bool rounded = image.CornerRadius > 0f;
        bool radial = image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360;
        if (!rounded || radial)
        {
            Fan(node, rect, m_shape.AsSpan(0, n), color, m_shapeTexture, textured: false, image.VertexEffect);
            if (image.OutlineWidth > 0f && !radial) Outline(node, rect, 0f, image.OutlineWidth, image.OutlineColor, node.Alpha);
            return;
        }
        // A partly filled rounded panel draws the filled part as its own rounded box (a progress bar).
        var min = m_shape[0];
        var max = m_shape[0];
        for (int i = 1; i < n; i++)
        {
            min = Vector2.Min(min, m_shape[i]);
            max = Vector2.Max(max, m_shape[i]);
        }
        var part = new UiRect(rect.X + min.X * rect.Width, rect.Y + min.Y * rect.Height, (max.X - min.X) * rect.Width, (max.Y - min.Y) * rect.Height);
        int count = RoundedRect(part, image.CornerRadius, 0f, node.PixelScale, m_outer);
        RoundedFill(node, part, image.CornerRadius, m_outer.AsSpan(0, count), color);
        if (image.OutlineWidth > 0f) Outline(node, rect, image.CornerRadius, image.OutlineWidth, image.OutlineColor, node.Alpha);
    }

    private void DrawRawImage(in UiNode node, RawImage raw)
    {
        var color = raw.Color * raw.Tint;
        color.A *= node.Alpha;
        var rect = node.Rect.Rect;
        if (color.A <= 0.002f || rect.Width <= 0f || rect.Height <= 0f) return;
        uint texture;
        bool bottomUp;
        if (raw.Target is { } target)
        {
            if (RenderTargets is null || !RenderTargets.TryGetTargetTexture(target, out var drawn)) return;
            texture = drawn.Id;
            bottomUp = true;
        }
        else if (raw.Texture is { Unloaded: false } picture)
        {
            texture = m_textures.Get(picture).Id;
            bottomUp = false;
        }
        else
        {
            return;
        }
        // Render targets are stored bottom row first, textures top row first.
        float top = bottomUp ? 1f : 0f, bottom = 1f - top;
        BeginQuads(texture, color);
        Vertex(node, new Vector2(rect.X, rect.YMax), new Vector2(0f, top));
        Vertex(node, new Vector2(rect.X, rect.Y), new Vector2(0f, bottom));
        Vertex(node, new Vector2(rect.XMax, rect.Y), new Vector2(1f, bottom));
        Vertex(node, new Vector2(rect.XMax, rect.YMax), new Vector2(1f, top));
        EndQuads();
    }

    private void Outline(in UiNode node, UiRect rect, float radius, float width, Engine.Color color, float alpha)
    {
        color.A *= alpha;
        if (color.A <= 0.002f) return;
        int count = RoundedRect(rect, radius, 0f, node.PixelScale, m_outer);
        RoundedRect(rect, radius, width, node.PixelScale, m_inner);
        BeginQuads(m_shapeTexture, color);
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(node, m_outer[i], m_shapeUv);
            Vertex(node, m_inner[i], m_shapeUv);
            Vertex(node, m_inner[j], m_shapeUv);
            Vertex(node, m_outer[j], m_shapeUv);
        }
        EndQuads();
    }

    /// <summary>The outline of a rounded box inset by <paramref name="inset"/>, as points in box space; every call with the same box and radius gives the same count.</summary>
    private static int RoundedRect(UiRect rect, float radius, float inset, float pixelScale, Vector2[] points)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        int segments = Math.Clamp((int)MathF.Ceiling(r * pixelScale / 3f), 1, points.Length / 4 - 1);
        float ri = MathF.Max(0f, r - inset);
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners counter-clockwise from the top right.
            var c = new Vector2(corner is 0 or 3 ? rect.XMax - r : rect.X + r, corner is 0 or 1 ? rect.YMax - r : rect.Y + r);
            // Keep the inset box's corner centre inside the inset edges when the radius is smaller than the inset.
            if (inset > r)
            {
                float dx = corner is 0 or 3 ? -(inset - r) : inset - r;
                float dy = corner is 0 or 1 ? -(inset - r) : inset - r;
                c += new Vector2(dx, dy);
            }
            for (int s = 0; s <= segments; s++)
            {
                float a = (corner * 90f + s * 90f / segments) * Maths.Deg2Rad;
                points[n++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ri;
            }
        }
        return n;
    }

    /// <summary>
    /// A rounded box from its outline (as <see cref="RoundedRect"/> lays it out): a cross of two rectangles and a
    /// small fan in each corner. One fan from the middle would send every triangle through the middle of the box,
    /// and a software rasteriser shades each small block of pixels once for every triangle that touches it.
    /// </summary>
    private void RoundedFill(in UiNode node, UiRect rect, float radius, ReadOnlySpan<Vector2> outline, Engine.Color color)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        BeginQuads(m_shapeTexture, color);
        Quad(node, new Vector2(rect.X + r, rect.Y), new Vector2(rect.XMax - r, rect.YMax));
        Quad(node, new Vector2(rect.X, rect.Y + r), new Vector2(rect.X + r, rect.YMax - r));
        Quad(node, new Vector2(rect.XMax - r, rect.Y + r), new Vector2(rect.XMax, rect.YMax - r));
        int perCorner = outline.Length / 4;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners counter-clockwise from the top right, as the outline has them.
            var hub = new Vector2(corner is 0 or 3 ? rect.XMax - r : rect.X + r, corner is 0 or 1 ? rect.YMax - r : rect.Y + r);
            for (int k = corner * perCorner; k + 1 < (corner + 1) * perCorner; k++)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(node, hub, m_shapeUv);
                Vertex(node, outline[k], m_shapeUv);
                Vertex(node, outline[k + 1], m_shapeUv);
                Vertex(node, outline[k + 1], m_shapeUv);
            }
        }
        EndQuads();
    }

    private void Quad(in UiNode node, Vector2 min, Vector2 max)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(node, min, m_shapeUv);
        Vertex(node, new Vector2(max.X, min.Y), m_shapeUv);
        Vertex(node, max, m_shapeUv);
        Vertex(node, new Vector2(min.X, max.Y), m_shapeUv);
    }

    /// <summary>A triangle fan of points in the box's 0..1 space (hub first).</summary>
    private void Fan(in UiNode node, UiRect rect, ReadOnlySpan<Vector2> unit, Engine.Color color, uint texture, bool textured, IVertexColorEffect? effect)
    {
        BeginQuads(texture, color);
        for (int i = 1; i + 1 < unit.Length; i++)
        {
            Rlgl.CheckRenderBatchLimit(4);
            FanVertex(node, rect, unit[0], textured, color, effect);
            FanVertex(node, rect, unit[i], textured, color, effect);
            FanVertex(node, rect, unit[i + 1], textured, color, effect);
            FanVertex(node, rect, unit[i + 1], textured, color, effect);
        }
        EndQuads();
    }

    private void FanVertex(in UiNode node, UiRect rect, Vector2 unit, bool textured, Engine.Color color, IVertexColorEffect? effect)
    {
        var local = rect.Min + unit * rect.Size;
        if (effect is not null) SetColor(color * effect.ColorAt(local, rect));
        Vertex(node, local, textured ? new Vector2(unit.X, 1f - unit.Y) : m_shapeUv);
    }

    private void Vertex(in UiNode node, Vector2 local, Vector2 uv)
    {
        var p = Vector2.Transform(local, node.ToScreen);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, m_screenHeight - p.Y);
    }

    private void UseDefaultShapeTexture()
    {
        m_shapeTexture = Rlgl.GetTextureIdDefault();
        m_shapeUv = Vector2.Zero;
    }

    /// <summary>
    /// Everything is drawn as quads (a triangle is a quad with its last corner twice), the one mode in which
    /// raylib's batch keeps the texture set before it begins.
    /// </summary>
    private static void BeginQuads(uint texture, Engine.Color color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(color);
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void SetColor(Engine.Color c) =>
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void DrawLabel(in UiNode node, Label label)
    {
        var layout = label.Layout;
        var runs = layout.Runs;
        if (runs.Count == 0) return;
        string text = label.VisibleText;
        var baseColor = label.Color * label.Tint;
        float alpha = baseColor.A * node.Alpha;
        if (alpha <= 0.002f) return;
        var fonts = m_engine.UI.Fonts;
        float pixelScale = node.PixelScale;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var c = run.Color ?? baseColor;
            c.A = (run.Color?.A ?? 1f) * alpha;
            if (c.A <= 0.002f) continue;
            var material = fonts.FindMaterial(run.Material);
            if (material is { OutlineWidth: > 0f })
            {
                var oc = material.OutlineColor;
                oc.A *= c.A;
                float o = material.OutlineWidth * run.Size;
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    DrawRun(node, text, run, oc, new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, pixelScale);
                }
            }
            DrawRun(node, text, run, c, Vector2.Zero, pixelScale);
        }
    }

    private void DrawRun(in UiNode node, string text, in GlyphRun run, Engine.Color color, Vector2 shift, float pixelScale)
    {
        var face = m_fonts.Find(run.Face);
        var (atlas, white) = face.Atlas(run.Size * pixelScale);
        if (white.X >= 0f)
        {
            // Shapes after this text draw from the white patch of the same atlas, so the batch goes on unbroken.
            m_shapeTexture = atlas.Texture.Id;
            m_shapeUv = white;
        }
        float s = run.Size / atlas.BaseSize;
        float pad = atlas.GlyphPadding;
        float texW = atlas.Texture.Width, texH = atlas.Texture.Height;
        float baseline = run.TopLeft.Y - run.Size * TextLayout.Ascent;
        float x = run.TopLeft.X + shift.X;
        float top = run.TopLeft.Y + shift.Y;
        int end = run.Start + run.Length;

        BeginQuads(atlas.Texture.Id, color);
        for (int i = run.Start; i < end; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            float advance = face.Advance(cp) * run.Size;
            if (cp != ' ' && cp != '\u00A0')
            {
                int gi = RL.GetGlyphIndex(atlas, cp);
                var rec = atlas.Recs[gi];
                var info = atlas.Glyphs[gi];
                float left = x + (info.OffsetX - pad) * s;
                float gtop = top - (info.OffsetY - pad) * s;
                float w = (rec.Width + 2f * pad) * s, h = (rec.Height + 2f * pad) * s;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                float slantTop = face.Slant * (gtop - baseline), slantBottom = face.Slant * (gtop - h - baseline);
                Rlgl.CheckRenderBatchLimit(4); // flushes a full batch and carries on in the same mode and texture
                Vertex(node, new Vector2(left + slantTop, gtop), new Vector2(u0, v0));
                Vertex(node, new Vector2(left + slantBottom, gtop - h), new Vector2(u0, v1));
                Vertex(node, new Vector2(left + w + slantBottom, gtop - h), new Vector2(u1, v1));
                Vertex(node, new Vector2(left + w + slantTop, gtop), new Vector2(u1, v0));
            }
            x += advance;
        }
        EndQuads();
    }
}
