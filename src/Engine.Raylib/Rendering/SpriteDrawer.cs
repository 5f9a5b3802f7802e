/*
 * Turns lists of scene components into world-space quads, skipping what the camera's layers or
 * frustum leave out. Every drawing method queues its quads between Begin and End, which set and
 * restore blending, culling and depth writes and flush the batch at both ends, so a new texture or
 * blend mode needs a new pair. Shadows share one pair, particle systems and lines take one each,
 * and texts start another only when the font texture changes. Text layout also depends on m_font,
 * which must be set before measuring or placing glyphs.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>
/// Particles, lines, blob shadows and world text as textured quads through raylib's batch, so hundreds of
/// them cost a handful of draw calls.
/// </summary>
internal sealed unsafe class SpriteDrawer
{
    private readonly SpriteTextures m_textures;
    private readonly GpuTextures m_gpu;
    private readonly Dictionary<string, Font> m_fonts = new(StringComparer.Ordinal);
    private readonly Font m_defaultFont;
    /// <summary>
    /// The font whose texture is bound while texts are drawn; MeasureWidth reads it too, so both
    /// must change together.
    /// </summary>
    private Font m_font;

    public SpriteDrawer(SpriteTextures textures, GpuTextures gpu, Font worldFont)
    {
        m_textures = textures;
        m_gpu = gpu;
        m_defaultFont = worldFont;
        m_font = m_defaultFont;
    }

    /// <summary>Makes a loaded font available to world text by name (<see cref="TextMesh.FontName"/>).</summary>
    public void RegisterFont(string name, Font font) => m_fonts[name] = font;

    public void DrawShadows(List<BlobShadow> shadows, in ViewInfo view)
    {
        if (shadows.Count == 0) return;
        Begin(m_textures.Shadow, BlendMode.Alpha);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (view.Hides(s)) continue;
            var t = s.Transform;
            // Lifted 0.03 above the ground offset so the blob does not fight the ground for the
            // same depth.
            var centre = t.Position + new Vector3(0f, s.GroundOffset + 0.03f, 0f);
            if (!view.SeesSphere(centre, MathF.Max(s.Width, s.Length))) continue;
            var forward = t.Forward;
            forward.Y = 0f;
            // Flattened so the blob lies level and turns only with the heading. An object pointing
            // straight up or down has no heading left to normalise, so it takes +Z.
            forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
            var right = new Vector3(forward.Z, 0f, -forward.X);
            Quad(centre, right * (s.Width * 0.5f), forward * (s.Length * 0.5f), new Raylib_cs.Color(255, 255, 255, (int)(Maths.Clamp01(s.Opacity) * 255)));
        }
        End();
    }

    public void DrawParticles(List<ParticleSystem> systems, in ViewInfo view)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            var particles = ps.LiveParticles;
            if (particles.Length == 0 || view.Hides(ps)) continue;
            var material = ps.Material;
            var tint = material?.Color ?? Color.White;
            // Without a material, particles glow additively, whereas lines without one blend by
            // alpha.
            bool additive = material is null || ShaderLibrary.Classify(material.ShaderName) == ShaderKind.Additive;
            var texture = material?.MainTexture is { } tex ? m_gpu.Get(tex) : m_textures.Glow;
            Begin(texture, additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                float age = p.NormalizedAge;
                // Half the side, since Quad takes half-axes: start size 2 with end multiplier 3 at
                // age 0.5 gives 2 * 2 * 0.5 = 2.
                float size = p.StartSize * Maths.LerpUnclamped(1f, ps.EndSizeMultiplier, age) * 0.5f;
                if (!view.SeesSphere(p.Position, size)) continue;
                var c = p.StartColor * tint;
                if (ps.FadeOut) c.A *= 1f - age;
                float turn = p.Rotation3D.Z * Maths.Deg2Rad;
                float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
                // The camera's axes turned within the view plane, so the quad keeps facing the
                // camera; a turn of 90 degrees makes axisX point up and axisY left.
                var axisX = (view.Right * cos + view.Up * sin) * size;
                var axisY = (view.Up * cos - view.Right * sin) * size;
                Quad(p.Position, axisX, axisY, c.ToRaylib());
            }
            End();
        }
    }

    public void DrawLines(List<LineRenderer> lines, in ViewInfo view)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            int n = line.PositionCount;
            // One point makes no segment, and this also keeps n - 1 from being zero in the
            // divisions below.
            if (n < 2 || view.Hides(line)) continue;
            var material = line.Material;
            bool additive = material is not null && ShaderLibrary.Classify(material.ShaderName) == ShaderKind.Additive;
            var tint = material?.Color ?? Color.White;
            Begin(default, additive ? BlendMode.Additive : BlendMode.Alpha);
            var a = line.GetWorldPosition(0);
            for (int k = 1; k < n; k++)
            {
                var b = line.GetWorldPosition(k);
                // Width and colour follow the point's index, not the distance: with 5 points the
                // second segment runs from 0.25 to 0.5.
                float t0 = (float)(k - 1) / (n - 1), t1 = (float)k / (n - 1);
                var dir = b - a;
                // Perpendicular to both the segment and the direction to the eye, so the ribbon
                // turns its flat side to the camera. A zero-length segment, or one aimed at the
                // eye, gets zero width.
                var side = Vector3.Cross(dir, view.Position - (a + b) * 0.5f).NormalizedOrZero();
                var w0 = side * (Maths.LerpUnclamped(line.StartWidth, line.EndWidth, t0) * 0.5f);
                var w1 = side * (Maths.LerpUnclamped(line.StartWidth, line.EndWidth, t1) * 0.5f);
                var c0 = (Color.LerpUnclamped(line.StartColor, line.EndColor, t0) * tint).ToRaylib();
                var c1 = (Color.LerpUnclamped(line.StartColor, line.EndColor, t1) * tint).ToRaylib();
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Vertex(a - w0, 0, 0, c0);
                Vertex(a + w0, 0, 1, c0);
                Vertex(b + w1, 1, 1, c1);
                Vertex(b - w1, 1, 0, c1);
                Rlgl.End();
                a = b;
            }
            End();
        }
    }

    public void DrawTexts(List<TextMesh> texts, in ViewInfo view)
    {
        if (texts.Count == 0) return;
        m_font = m_defaultFont;
        Begin(m_font.Texture, BlendMode.Alpha);
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            string s = text.Text;
            if (s.Length == 0 || view.Hides(text)) continue;
            var font = text.FontName.Length > 0 && m_fonts.TryGetValue(text.FontName, out var named) ? named : m_defaultFont;
            // Queued glyphs belong to the old texture, so they are flushed before the switch.
            // Neighbouring texts in one font share a batch.
            if (font.Texture.Id != m_font.Texture.Id)
            {
                End();
                m_font = font;
                Begin(m_font.Texture, BlendMode.Alpha);
            }
            float tw = m_font.Texture.Width, th = m_font.Texture.Height;
            var t = text.Transform;
            var origin = t.Position;
            if (!view.SeesSphere(origin, text.CharacterSize * s.Length)) continue;
            var right = text.FaceCamera ? view.Right : t.Right;
            var up = text.FaceCamera ? view.Up : t.Up;
            // World units per font pixel: character size 0.5 with base size 32 gives 1/64.
            float scale = text.CharacterSize / m_font.BaseSize;
            float width = MeasureWidth(s) * scale, height = m_font.BaseSize * scale;
            // Read as row * 3 + column. The column shifts the text left by none, half or all of
            // its width, the row raises it by none, half or all of its height; 4 is row 1, column
            // 1, centred both ways.
            int anchor = (int)text.Anchor;
            float x0 = -width * (anchor % 3) * 0.5f;
            float y0 = height * (anchor / 3) * 0.5f;
            var color = text.Color.ToRaylib();
            float x = x0;
            for (int k = 0; k < s.Length; k++)
            {
                int index = GetGlyphIndex(m_font, s[k]);
                var rect = m_font.Recs[index];
                var glyph = m_font.Glyphs[index];
                // Glyph offsets count downwards from the line's top while up points upwards, hence
                // the minus here and in axisY.
                float gx = x + glyph.OffsetX * scale, gy = y0 - glyph.OffsetY * scale;
                var topLeft = origin + right * gx + up * gy;
                var axisX = right * (rect.Width * scale);
                var axisY = -up * (rect.Height * scale);
                float u0 = rect.X / tw, v0 = rect.Y / th, u1 = (rect.X + rect.Width) / tw, v1 = (rect.Y + rect.Height) / th;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Vertex(topLeft, u0, v0, color);
                Vertex(topLeft + axisY, u0, v1, color);
                Vertex(topLeft + axisX + axisY, u1, v1, color);
                Vertex(topLeft + axisX, u1, v0, color);
                Rlgl.End();
                x += (glyph.AdvanceX == 0 ? rect.Width : glyph.AdvanceX) * scale + scale;
            }
        }
        End();
    }

    /// <summary>
    /// Width in font pixels, with the same advance rule as the drawing loop, or anchored text would
    /// sit off its origin. The gap after the last glyph is dropped: advances 10 and 12 give 11 + 13
    /// - 1 = 23.
    /// </summary>
    private float MeasureWidth(string s)
    {
        float w = 0f;
        for (int k = 0; k < s.Length; k++)
        {
            int index = GetGlyphIndex(m_font, s[k]);
            var glyph = m_font.Glyphs[index];
            w += (glyph.AdvanceX == 0 ? m_font.Recs[index].Width : glyph.AdvanceX) + 1f;
        }
        return MathF.Max(0f, w - 1f);
    }

    /// <summary>
    /// Flushes first, so earlier geometry keeps its own state. With depth writes off, overlapping
    /// quads do not cut each other out; with culling off, their winding does not matter. Texture id
    /// 0 becomes raylib's white default, leaving plain vertex colour.
    /// </summary>
    private static void Begin(Texture2D texture, BlendMode blend)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(blend);
        Rlgl.SetTexture(texture.Id == 0 ? Rlgl.GetTextureIdDefault() : texture.Id);
    }

    /// <summary>
    /// The quads must be drawn before culling and depth writes come back, since the batch uses the
    /// state at the moment it is flushed.
    /// </summary>
    private static void End()
    {
        Rlgl.SetTexture(0);
        EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A quad around <paramref name="centre"/> spanned by two half-axes.</summary>
    private static void Quad(Vector3 centre, Vector3 halfX, Vector3 halfY, Raylib_cs.Color color)
    {
        // Asked before the quad starts, so a full buffer is flushed between quads and not inside
        // one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(centre - halfX - halfY, 0, 0, color);
        Vertex(centre - halfX + halfY, 0, 1, color);
        Vertex(centre + halfX + halfY, 1, 1, color);
        Vertex(centre + halfX - halfY, 1, 0, color);
        Rlgl.End();
    }

    /// <summary>
    /// Colour and texture coordinates are set first because Vertex3f stores the vertex with
    /// whatever values are current.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
