using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>Draws mesh renderers: opaque ones as they come, see-through ones from far to near, glowing ones last.</summary>
internal sealed unsafe class MeshPass
{
    private readonly ShaderLibrary m_shaders;
    private readonly GpuMeshCache m_meshes;
    private readonly GpuTextures m_textures;
    private readonly Texture2D m_white;
    private (float Depth, MeshRenderer Renderer)[] m_sorted = new (float, MeshRenderer)[64];
    private int m_sortedCount;
    private OpaqueDraw[] m_opaque = new OpaqueDraw[64];
    private int m_opaqueCount;
    private readonly delegate* unmanaged<void> m_flush;
    private int m_flushedAt;

    /// <summary>
    /// Vertices sent between flushes of the solid pass. A software rasteriser sorts a frame's triangles into tiles on
    /// the calling thread and shades them on its own threads only once the commands are flushed: flushing now and
    /// then lets the near part of the scene be shaded while the far part is still being sent.
    /// </summary>
    private const int FlushEvery = 20000;

    public MeshPass(ShaderLibrary shaders, GpuMeshCache meshes, GpuTextures textures, delegate* unmanaged<void> flush)
    {
        m_flush = flush;
        m_shaders = shaders;
        m_meshes = meshes;
        m_textures = textures;
        m_white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>How glossy a material is, 0 (matte, the default) to 1: highlights from the lights and a sheen of the sky.</summary>
    public const string GlossProperty = "_Glossiness";

    public int DrawCalls { get; set; }


    /// <summary>Vertices sent with the draws since the count was last reset.</summary>
    public int Vertices { get; set; }

    /// <summary>A plain white texture, for a material without one.</summary>
    public Texture2D White => m_white;

    /// <summary>Extra ambient light on car paint, so a car never sinks into the dark around it (more by night, none by day).</summary>
    public float PaintFill { get; set; }

    /// <summary>
    /// Solid meshes from near to far, so the depth test turns away what nearer ones cover before it is shaded; a
    /// mesh the camera stands inside counts as nearest, the smaller such mesh first (a city cell before the ground
    /// under it). They are drawn unblended: a software rasteriser that blends reads every pixel back, which a solid
    /// surface does not need. A solid material given a see-through colour still blends, as it always did.
    /// </summary>
    public void DrawOpaque(List<MeshRenderer> renderers, in ViewInfo view, int frame)
    {
        m_opaqueCount = 0;
        m_flushedAt = Vertices;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (KindOf(r) is ShaderKind.Transparent or ShaderKind.Additive || !Visible(r, view, out var centre, out float radius)) continue;
            var chunks = m_meshes.Get(r.Mesh!, frame, out var bounds);
            var t = r.Transform;
            if (radius == float.MaxValue)
            {
                AddOpaque(view, centre, radius, i, r, -1);
                continue;
            }
            if (chunks.Length == 1)
            {
                if (Shown(r, t.TransformPoint(bounds[0].Cell), view)) AddOpaque(view, centre, radius, i, r, -1);
                continue;
            }
            // A mesh spread over the ground comes in cells: each is seen, and sorted, on its own.
            float scale = radius / ((r.Mesh!.BoundsMax - r.Mesh.BoundsMin).Length() * 0.5f);
            for (int k = 0; k < bounds.Length; k++)
            {
                var c = t.TransformPoint(bounds[k].Centre);
                float cr = bounds[k].Radius * scale;
                if (view.SeesSphere(c, cr) && Shown(r, t.TransformPoint(bounds[k].Cell), view)) AddOpaque(view, c, cr, i, r, k);
            }
        }
        m_opaque.AsSpan(0, m_opaqueCount).Sort(m_nearFirst);
        bool blending = true;
        for (int i = 0; i < m_opaqueCount; i++)
        {
            var r = m_opaque[i].Renderer;
            bool blend = r.Material is { } m && (m.Color.A < 0.999f || m.MainTexture is not null);
            if (blend != blending)
            {
                Rlgl.DrawRenderBatchActive();
                if (blend) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
                blending = blend;
            }
            Draw(r, KindOf(r), frame, m_opaque[i].Chunk);
            if (m_flush != null && Vertices - m_flushedAt >= FlushEvery)
            {
                m_flushedAt = Vertices;
                Rlgl.DrawRenderBatchActive();
                m_flush();
            }
        }
        if (!blending)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Array.Clear(m_opaque, 0, m_opaqueCount);
    }

    private void AddOpaque(in ViewInfo view, Vector3 centre, float radius, int order, MeshRenderer r, int chunk)
    {
        if (m_opaqueCount == m_opaque.Length) Array.Resize(ref m_opaque, m_opaque.Length * 2);
        float gap = MathF.Max(0f, Vector3.Distance(centre, view.Position) - radius);
        m_opaque[m_opaqueCount++] = new OpaqueDraw(gap, radius, order, chunk, r);
    }

    /// <summary>See-through meshes from far to near with blending, then additive ones.</summary>
    public void DrawBlended(List<MeshRenderer> renderers, in ViewInfo view, int frame)
    {
        m_sortedCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (KindOf(r) != ShaderKind.Transparent || !Visible(r, view, out var centre, out _) || !Shown(r, centre, view)) continue;
            if (m_sortedCount == m_sorted.Length) Array.Resize(ref m_sorted, m_sorted.Length * 2);
            m_sorted[m_sortedCount++] = (view.DepthOf(centre), r);
        }
        if (m_sortedCount > 0)
        {
            m_sorted.AsSpan(0, m_sortedCount).Sort(m_farFirst);
            Rlgl.DrawRenderBatchActive();
            BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < m_sortedCount; i++) Draw(m_sorted[i].Renderer, ShaderKind.Transparent, frame);
            Rlgl.EnableDepthMask();
            EndBlendMode();
        }
        bool begun = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (KindOf(r) != ShaderKind.Additive || !Visible(r, view, out var middle, out _) || !Shown(r, middle, view)) continue;
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                BeginBlendMode(BlendMode.Additive);
                Rlgl.DisableDepthMask();
                begun = true;
            }
            Draw(r, ShaderKind.Additive, frame);
        }
        if (begun)
        {
            Rlgl.EnableDepthMask();
            EndBlendMode();
        }
        Array.Clear(m_sorted, 0, m_sortedCount);
    }

    private static bool Shown(MeshRenderer r, Vector3 middle, in ViewInfo view) => r.ShowsPartAt(middle, view.Position);

    private static ShaderKind KindOf(MeshRenderer r) => r.Material is null ? ShaderKind.Lit : ShaderLibrary.Classify(r.Material.ShaderName);

    private static bool Visible(MeshRenderer r, in ViewInfo view, out Vector3 centre, out float radius)
    {
        centre = default;
        radius = float.MaxValue;
        if (view.Hides(r)) return false;
        var mesh = r.Mesh!;
        var t = r.Transform;
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        centre = t.TransformPoint(localCentre);
        // A dynamic mesh may never compute its bounds (skidmarks use fixed huge ones): always draw it.
        if (mesh.IsDynamic || mesh.BoundsMin == mesh.BoundsMax) return mesh.IndexCount > 0;
        var scale = t.LossyScale;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * s;
        return mesh.IndexCount > 0 && view.SeesSphere(centre, radius);
    }

    /// <summary>Draws one chunk of the renderer's mesh, or all of them for -1.</summary>
    private void Draw(MeshRenderer r, ShaderKind kind, int frame, int chunk = -1)
    {
        var material = r.Material;
        var color = material?.Color ?? Color.White;
        // Paint reflects; what the game writes as its emission is not drawn.
        var emission = kind == ShaderKind.Paint ? Color.Clear : material?.GetColor(Material.EmissionProperty) ?? Color.Clear;
        float gloss = kind is ShaderKind.Unlit or ShaderKind.Additive ? 0f : Math.Clamp(material?.GetFloat(GlossProperty) ?? 0f, 0f, 1f);
        var texture = material?.MainTexture is { } tex ? m_textures.Get(tex) : m_white;
        if (texture.Id == 0) texture = m_white;
        var map = &m_shaders.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = color.ToRaylib();
        map->Texture = texture;
        var program = m_shaders.ProgramFor(gloss > 0f, textured: texture.Id != m_white.Id);
        m_shaders.Material.Shader = program.Shader;
        program.SetMaterial(new Vector4(emission.R, emission.G, emission.B, 0f), kind is ShaderKind.Unlit or ShaderKind.Additive, gloss,
            kind == ShaderKind.Paint ? PaintFill : 0f);
        var matrix = r.Transform.LocalToWorldMatrix.ToRaylib();
        var chunks = m_meshes.Get(r.Mesh!, frame);
        if (chunk >= 0) chunks = chunks.Slice(chunk, 1);
        for (int k = 0; k < chunks.Length; k++)
        {
            DrawMesh(chunks[k], m_shaders.Material, matrix);
            DrawCalls++;
            Vertices += chunks[k].VertexCount;
        }
    }

    // Kept delegates: sorting with a comparer object would wrap it in a new delegate every frame.
    private readonly Comparison<(float Depth, MeshRenderer Renderer)> m_farFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly Comparison<OpaqueDraw> m_nearFirst = static (a, b) =>
    {
        int c = a.Gap.CompareTo(b.Gap);
        if (c == 0) c = a.Radius.CompareTo(b.Radius);
        if (c == 0) c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Chunk.CompareTo(b.Chunk);
    };

    /// <summary>
    /// A solid mesh, or one chunk of it, to draw: how far its bounding sphere is from the eye (0 from inside), its
    /// radius, its renderer's place in the scene and the chunk (-1 for all).
    /// </summary>
    private readonly record struct OpaqueDraw(float Gap, float Radius, int Order, int Chunk, MeshRenderer Renderer);
}
