using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// Triangle mesh data kept on the CPU. The renderer uploads it when a window exists, again only after
/// <see cref="MarkChanged"/> (at most once per frame). Indices are split into 16-bit chunks by the renderer.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Vector2[] Uvs { get; set; } = [];

    /// <summary>Per-vertex colour multiplied into the material colour; empty means white.</summary>
    public Color[] Colors { get; set; } = [];

    public int[] Indices { get; set; } = [];

    /// <summary>Vertex and index counts in use (dynamic meshes keep spare room in their arrays).</summary>
    public int VertexCount { get; set; }

    public int IndexCount { get; set; }

    /// <summary>Rewritten often (skidmarks, particles): the renderer keeps its buffers and updates them in place.</summary>
    public bool IsDynamic { get; set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Grows with every change; the renderer compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Sets the whole mesh from arrays and marks it changed.</summary>
    public void Set(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uvs = null)
    {
        Vertices = vertices;
        Indices = indices;
        VertexCount = vertices.Length;
        IndexCount = indices.Length;
        Colors = colors ?? [];
        Uvs = uvs ?? [];
        if (normals is null) RecalculateNormals();
        else Normals = normals;
        RecalculateBounds();
        MarkChanged();
    }

    public void RecalculateNormals()
    {
        if (Normals.Length < Vertices.Length) Normals = new Vector3[Vertices.Length];
        Array.Clear(Normals, 0, VertexCount);
        for (int i = 0; i + 2 < IndexCount; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }
        for (int i = 0; i < VertexCount; i++) Normals[i] = Normals[i].NormalizedOrZero();
    }

    /// <summary>Fixes the bounds by hand (a mesh rewritten every frame keeps huge bounds rather than recomputing them).</summary>
    public void SetBounds(Vector3 centre, Vector3 size)
    {
        BoundsMin = centre - size * 0.5f;
        BoundsMax = centre + size * 0.5f;
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < VertexCount; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
