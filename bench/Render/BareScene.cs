/*
 * Copies a loaded engine scene into raylib's own structures so that the same picture can be drawn
 * as a baseline. The constructor does all the reading: it uploads the meshes, flattens renderers
 * and labels into lists, and fixes the light and the camera. DrawFrame only replays those lists,
 * so later changes in the scene don't show. A raylib window must be open from construction until
 * Dispose, as both work on its graphics context.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Lanecraft.Bench.Render;

/// <summary>
/// The Showcase's meshes and labels drawn the plain raylib way: meshes uploaded once, one DrawMesh per chunk
/// with raylib's default material, labels with DrawText at their projected points. No engine in the loop.
/// </summary>
internal sealed unsafe class BareScene : IDisposable
{
    private readonly List<(RlMesh Mesh, Matrix4x4 Transform, RlColor Color)> m_draws = new();
    private readonly List<(Vector3 Position, string Text, int Size)> m_labels = new();
    /// <summary>
    /// Holds each uploaded chunk once, while m_draws repeats a chunk for every renderer that shows
    /// it; Dispose frees from this list so that no mesh is unloaded twice.
    /// </summary>
    private readonly List<RlMesh> m_owned = new();
    private Raylib_cs.Material m_material = LoadMaterialDefault();
    private readonly Camera3D m_camera;
    private readonly Shader m_shader;

    public BareScene(GameEngine engine, Lanecraft.Engine.Camera camera)
    {
        var renderers = new List<MeshRenderer>();
        engine.FindObjectsOfType(renderers);
        var chunks = new List<MeshChunk>();
        // Keyed by object identity, so renderers sharing one mesh object share its chunks on the
        // GPU.
        var uploaded = new Dictionary<Lanecraft.Engine.Mesh, List<RlMesh>>(ReferenceEqualityComparer.Instance);
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.Mesh is null) continue;
            if (!uploaded.TryGetValue(r.Mesh, out var gpu))
            {
                gpu = new List<RlMesh>();
                // The chunks list is reused from mesh to mesh, so only its first n entries are
                // read, and they are uploaded before the next Build.
                int n = MeshChunker.Build(r.Mesh, chunks);
                for (int k = 0; k < n; k++) gpu.Add(Upload(chunks[k]));
                uploaded[r.Mesh] = gpu;
                m_owned.AddRange(gpu);
            }
            var c = r.Material?.Color ?? Lanecraft.Engine.Color.White;
            // The cast drops the fraction (0.5 becomes 127) and doesn't clamp, so channels need to
            // lie between 0 and 1.
            var colour = new RlColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
            // Mirror X so the picture matches the game's view, as the engine's renderer does.
            var m = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix * Matrix4x4.CreateScale(-1f, 1f, 1f));
            foreach (var mesh in gpu) m_draws.Add((mesh, m, colour));
        }
        var texts = new List<TextMesh>();
        engine.FindObjectsOfType(texts);
        // A character size of 0.5 gives 10-pixel text. The position is mirrored like the meshes,
        // or labels would land on the wrong side.
        foreach (var t in texts) m_labels.Add((t.Transform.Position * new Vector3(-1f, 1f, 1f), t.Text, (int)(t.CharacterSize * 20f)));
        // The engine's own lit shader, so both sides pay the same per-pixel cost.
        m_shader = LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.LitFragment);
        m_material.Shader = m_shader;
        // Must follow the shader's loading, since Set writes into m_shader. The values stay in the
        // shader program, so once is enough for every frame.
        SetLight(engine.Lighting);
        var p = camera.Transform.Position * new Vector3(-1f, 1f, 1f);
        var f = camera.Transform.Forward * new Vector3(-1f, 1f, 1f);
        m_camera = new Camera3D(p, p + f, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>
    /// Counts chunks per renderer, without labels: three renderers sharing a two-chunk mesh make 6.
    /// </summary>
    public int DrawCalls => m_draws.Count;

    public void DrawFrame()
    {
        BeginDrawing();
        ClearBackground(new RlColor(120, 160, 215, 255));
        BeginMode3D(m_camera);
        // A pointer into the material's own map array, so a colour written through it is what the
        // next DrawMesh uses.
        var maps = m_material.Maps;
        foreach (var (mesh, transform, colour) in m_draws)
        {
            maps[(int)MaterialMapIndex.Albedo].Color = colour;
            DrawMesh(mesh, m_material, transform);
        }
        EndMode3D();
        // Drawn after the 3D mode ends, in window pixels, so labels lie over the meshes whatever
        // their depth.
        foreach (var (pos, text, size) in m_labels)
        {
            var s = GetWorldToScreen(pos, m_camera);
            DrawText(text, (int)s.X, (int)s.Y, size, RlColor.White);
        }
        EndDrawing();
    }

    private void SetLight(SceneLighting light)
    {
        Set("sunDir", light.SunDirection * new Vector3(-1f, 1f, 1f));
        Set("sunColor", new Vector3(light.SunColor.R, light.SunColor.G, light.SunColor.B));
        Set("ambient", new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B));
    }

    private void Set(string name, Vector3 v) => SetShaderValue(m_shader, GetShaderLocation(m_shader, name), &v, ShaderUniformDataType.Vec3);

    private static RlMesh Upload(MeshChunk c)
    {
        var mesh = new RlMesh(c.VertexCount, c.IndexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        // The slices take just the used part of each chunk array; the counts given to the
        // constructor above size the raylib buffers they fill.
        c.Positions.AsSpan(0, c.VertexCount).CopyTo(mesh.VerticesAs<Vector3>());
        c.Normals.AsSpan(0, c.VertexCount).CopyTo(mesh.NormalsAs<Vector3>());
        c.Uvs.AsSpan(0, c.VertexCount).CopyTo(mesh.TexCoordsAs<Vector2>());
        c.Colors.AsSpan(0, c.VertexCount * 4).CopyTo(new Span<byte>(mesh.Colors, c.VertexCount * 4));
        // Indices are 16-bit, so a chunk can address at most 65,536 vertices.
        c.Indices.AsSpan(0, c.IndexCount).CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in m_owned) UnloadMesh(mesh);
        UnloadShader(m_shader);
    }
}
