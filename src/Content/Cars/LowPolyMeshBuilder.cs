using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content.Cars;

/// <summary>Collects flat-shaded low-poly pieces (boxes, wedges, wheels) into one mesh.</summary>
internal sealed class LowPolyMeshBuilder
{
    private readonly List<Vector3> m_vertices = new();
    private readonly List<Vector3> m_normals = new();
    private readonly List<int> m_indices = new();

    /// <summary>A box whose top face can be narrower and shifted: bottom size (w, d) at y0, top (wTop, dTop) at y1.</summary>
    public LowPolyMeshBuilder Block(float y0, float y1, float width, float depth, float topWidth, float topDepth, float z = 0f, float topZ = 0f)
    {
        float hw = width / 2f, hd = depth / 2f, tw = topWidth / 2f, td = topDepth / 2f;
        var b0 = new Vector3(-hw, y0, z - hd);
        var b1 = new Vector3(hw, y0, z - hd);
        var b2 = new Vector3(hw, y0, z + hd);
        var b3 = new Vector3(-hw, y0, z + hd);
        var t0 = new Vector3(-tw, y1, z + topZ - td);
        var t1 = new Vector3(tw, y1, z + topZ - td);
        var t2 = new Vector3(tw, y1, z + topZ + td);
        var t3 = new Vector3(-tw, y1, z + topZ + td);
        Quad(t0, t3, t2, t1); // top
        Quad(b0, b1, b2, b3); // bottom
        Quad(b3, b2, t2, t3); // front (+Z)
        Quad(b1, b0, t0, t1); // back
        Quad(b2, b1, t1, t2); // right (+X)
        Quad(b0, b3, t3, t0); // left
        return this;
    }

    public LowPolyMeshBuilder Box(Vector3 center, Vector3 size)
    {
        var h = size / 2f;
        return Block(center.Y - h.Y, center.Y + h.Y, size.X, size.Z, size.X, size.Z).Offset(m_vertices.Count - 24, new Vector3(center.X, 0f, center.Z));
    }

    /// <summary>A wheel: a prism around the X axis.</summary>
    public LowPolyMeshBuilder Wheel(float radius, float width, int sides = 10)
    {
        float hw = width / 2f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2f * MathF.PI * i / sides, a1 = 2f * MathF.PI * (i + 1) / sides;
            var p0 = new Vector3(0f, MathF.Sin(a0) * radius, MathF.Cos(a0) * radius);
            var p1 = new Vector3(0f, MathF.Sin(a1) * radius, MathF.Cos(a1) * radius);
            var l = new Vector3(-hw, 0f, 0f);
            var r = new Vector3(hw, 0f, 0f);
            Quad(p0 + r, p1 + r, p1 + l, p0 + l);
            Triangle(r, p1 + r, p0 + r);
            Triangle(l, p0 + l, p1 + l);
        }
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.Set(m_vertices.ToArray(), m_indices.ToArray(), m_normals.ToArray());
        return mesh;
    }

    private LowPolyMeshBuilder Offset(int from, Vector3 delta)
    {
        for (int i = from; i < m_vertices.Count; i++) m_vertices[i] += delta;
        return this;
    }

    // Counter-clockwise seen from outside.
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        n = Vector3.Normalize(n);
        int i = m_vertices.Count;
        m_vertices.AddRange([a, b, c, d]);
        m_normals.AddRange([n, n, n, n]);
        m_indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = m_vertices.Count;
        m_vertices.AddRange([a, b, c]);
        m_normals.AddRange([n, n, n]);
        m_indices.AddRange([i, i + 1, i + 2]);
    }
}
