using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// Merges many meshes into one, each placed by a matrix and tinted by a colour baked into its vertices, so a
/// whole street of props costs one draw call.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> m_vertices = new();
    private readonly List<Vector3> m_normals = new();
    private readonly List<Vector2> m_uvs = new();
    private readonly List<Color> m_colors = new();
    private readonly List<int> m_indices = new();

    public int VertexCount => m_vertices.Count;

    public void Add(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring transform turns the triangles inside out; swap two corners to keep them facing out.
        bool mirrored = transform.GetDeterminant() < 0f;
        int baseIndex = m_vertices.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            m_vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            m_normals.Add(Vector3.TransformNormal(n, normalMatrix).NormalizedOrZero());
            m_uvs.Add(i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero);
            m_colors.Add(i < mesh.Colors.Length ? mesh.Colors[i] * tint : tint);
        }
        for (int i = 0; i + 2 < mesh.IndexCount; i += 3)
        {
            m_indices.Add(baseIndex + mesh.Indices[i]);
            m_indices.Add(baseIndex + mesh.Indices[mirrored ? i + 2 : i + 1]);
            m_indices.Add(baseIndex + mesh.Indices[mirrored ? i + 1 : i + 2]);
        }
    }

    public Mesh ToMesh(string name = "Combined")
    {
        var mesh = new Mesh(name);
        mesh.Set(m_vertices.ToArray(), m_indices.ToArray(), m_normals.ToArray(), m_colors.ToArray(), m_uvs.ToArray());
        return mesh;
    }

    /// <summary>
    /// Replaces the mesh renderers below <paramref name="root"/> by one renderer per material, with the
    /// material colours baked into white-based copies of the materials. The originals are disabled.
    /// Returns how many renderers were merged.
    /// </summary>
    public static int CombineChildren(GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        var groups = new Dictionary<string, (Material Material, MeshBuilder Builder)>(StringComparer.Ordinal);
        var toRoot = Matrix4x4.Identity;
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out toRoot);
        int merged = 0;
        foreach (var r in renderers)
        {
            if (r.Mesh is null || r.Material is null || !r.Enabled) continue;
            string key = r.Material.ShaderName + "|" + (r.Material.MainTexture?.Name ?? "") + "|" + EmissionKey(r.Material);
            if (!groups.TryGetValue(key, out var group))
            {
                var material = r.Material.Clone();
                material.Color = Color.White.WithAlpha(r.Material.Color.A);
                group = (material, new MeshBuilder());
                groups[key] = group;
            }
            group.Builder.Add(r.Mesh, r.Transform.LocalToWorldMatrix * toRoot, r.Material.Color.WithAlpha(1f));
            r.Enabled = false;
            merged++;
        }
        foreach (var (key, group) in groups)
        {
            var go = new GameObject(root.Engine, root.Name + " (combined)");
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = group.Builder.ToMesh(root.Name + " " + group.Material.ShaderName);
            mr.Material = group.Material;
        }
        return merged;
    }

    private static string EmissionKey(Material m)
    {
        var e = m.GetColor(Material.EmissionProperty);
        return e.R + e.G + e.B <= 0f ? "" : e.ToString();
    }
}
