using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content.Cars;

/// <summary>
/// Collects flat-shaded low-poly pieces (boxes, wedges, lofts, panels, wheels) into one mesh, each piece in the
/// colour set before it (vertex colours, so one material and one draw carry many colours).
/// </summary>
internal sealed class LowPolyMeshBuilder
{
    private readonly List<Vector3> m_vertices = new();
    private readonly List<Vector3> m_normals = new();
    private readonly List<Color> m_colors = new();
    private readonly List<int> m_indices = new();
    private bool m_coloured;
    private Color m_color = Color.White;

    /// <summary>The colour of the pieces added from now on.</summary>
    public LowPolyMeshBuilder Colour(Color color)
    {
        m_color = color.WithAlpha(1f);
        if (m_color != Color.White) m_coloured = true;
        return this;
    }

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

    /// <summary>A box between two corners.</summary>
    public LowPolyMeshBuilder Span(Vector3 min, Vector3 max) => Box((min + max) * 0.5f, Vector3.Abs(max - min));

    /// <summary>The same box on both sides of the car (centre at +X and mirrored to −X).</summary>
    public LowPolyMeshBuilder Pair(Vector3 center, Vector3 size) => Box(center, size).Box(center with { X = -center.X }, size);

    /// <summary>A slab leaning back from the vertical: its top edge sits <paramref name="lean"/> metres behind its bottom edge (−Z).</summary>
    public LowPolyMeshBuilder Leaning(Vector3 center, Vector3 size, float lean) =>
        Block(center.Y - size.Y / 2f, center.Y + size.Y / 2f, size.X, size.Z, size.X, size.Z, center.Z + lean / 2f, -lean)
            .Offset(m_vertices.Count - 24, new Vector3(center.X, 0f, 0f));

    /// <summary>
    /// A skin through rings of points (all rings the same count, each a convex loop), faces turned away from each
    /// ring's centre; the first and last rings can be closed with a flat cap.
    /// </summary>
    public LowPolyMeshBuilder Loft(IReadOnlyList<Vector3[]> rings, bool capFirst, bool capLast)
    {
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var a = rings[r];
            var b = rings[r + 1];
            var centre = (Centre(a) + Centre(b)) * 0.5f;
            for (int k = 0; k < a.Length; k++)
            {
                int n = (k + 1) % a.Length;
                Facing(a[k], a[n], b[n], b[k], centre);
            }
        }
        if (capFirst) Cap(rings[0], Centre(rings[1]));
        if (capLast) Cap(rings[^1], Centre(rings[^2]));
        return this;
    }

    /// <summary>A flat convex polygon, facing away from <paramref name="inside"/>.</summary>
    public LowPolyMeshBuilder Cap(Vector3[] ring, Vector3 inside)
    {
        var centre = Centre(ring);
        var normal = Vector3.Normalize(centre - inside);
        for (int k = 0; k < ring.Length; k++)
        {
            var a = ring[k];
            var b = ring[(k + 1) % ring.Length];
            if (Vector3.Dot(Vector3.Cross(b - centre, a - centre), normal) >= 0f) Triangle(centre, b, a);
            else Triangle(centre, a, b);
        }
        return this;
    }

    /// <summary>
    /// A panel inside the planar quad (p00 bottom-left, p10 bottom-right, p11 top-right, p01 top-left), from u0 to
    /// u1 across and v0 to v1 up, lifted along the quad's outward normal (away from <paramref name="inside"/>).
    /// </summary>
    public LowPolyMeshBuilder Panel(Vector3 p00, Vector3 p10, Vector3 p11, Vector3 p01, float u0, float u1, float v0, float v1, float lift, Vector3 inside)
    {
        Vector3 At(float u, float v) => Vector3.Lerp(Vector3.Lerp(p00, p10, u), Vector3.Lerp(p01, p11, u), v);
        var a = At(u0, v0);
        var b = At(u1, v0);
        var c = At(u1, v1);
        var d = At(u0, v1);
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return this;
        n = Vector3.Normalize(n);
        var centre = (a + b + c + d) * 0.25f;
        if (Vector3.Dot(n, centre - inside) < 0f) n = -n;
        var o = n * lift;
        return Facing(a + o, b + o, c + o, d + o, inside);
    }

    /// <summary>A tyre with a stepped shoulder, a dished rim with spokes and a hub, around the X axis.</summary>
    public LowPolyMeshBuilder Wheel(float radius, float width, int sides, Color tyre, Color rim, Color hub)
    {
        float hw = width / 2f;
        float shoulder = radius * 0.9f, rimRadius = radius * 0.64f, hubRadius = radius * 0.2f;
        static Vector3 P(float x, float r, float a) => new(x, MathF.Sin(a) * r, MathF.Cos(a) * r);
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2f * MathF.PI * i / sides, a1 = 2f * MathF.PI * (i + 1) / sides;
            Colour(tyre);
            Facing(P(hw * 0.8f, radius, a0), P(hw * 0.8f, radius, a1), P(-hw * 0.8f, radius, a1), P(-hw * 0.8f, radius, a0), Vector3.Zero);
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var outward = Vector3.UnitX * side;
                Colour(tyre);
                Facing(P(side * hw * 0.8f, radius, a0), P(side * hw * 0.8f, radius, a1), P(side * hw, shoulder, a1), P(side * hw, shoulder, a0), Vector3.Zero);
                Toward(P(side * hw, shoulder, a0), P(side * hw, shoulder, a1), P(side * hw, rimRadius, a1), P(side * hw, rimRadius, a0), outward);
                // The rim: a lip, then a face set in a little, its spokes bright and the gaps between them dark.
                Colour(rim);
                float face = side * (hw - 0.035f);
                Toward(P(side * hw, rimRadius, a0), P(side * hw, rimRadius, a1), P(face, rimRadius * 0.9f, a1), P(face, rimRadius * 0.9f, a0), outward);
                Colour(i % 3 == 1 ? tyre * 1.6f : rim);
                Toward(P(face, rimRadius * 0.9f, a0), P(face, rimRadius * 0.9f, a1), P(face, hubRadius, a1), P(face, hubRadius, a0), outward);
                Colour(hub);
                Triangle(P(face, hubRadius, a0), P(face, hubRadius, a1), new Vector3(face + side * 0.015f, 0f, 0f), outward);
            }
        }
        return Colour(Color.White);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.Set(m_vertices.ToArray(), m_indices.ToArray(), m_normals.ToArray(), m_coloured ? m_colors.ToArray() : null);
        return mesh;
    }

    private LowPolyMeshBuilder Offset(int from, Vector3 delta)
    {
        for (int i = from; i < m_vertices.Count; i++) m_vertices[i] += delta;
        return this;
    }

    private static Vector3 Centre(Vector3[] ring)
    {
        var sum = Vector3.Zero;
        foreach (var p in ring) sum += p;
        return sum / ring.Length;
    }

    /// <summary>A quad whose front side faces away from <paramref name="inside"/>, whatever the order of its corners.</summary>
    private LowPolyMeshBuilder Facing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-12f) return this;
        if (Vector3.Dot(n, (a + b + c + d) * 0.25f - inside) < 0f) Quad(d, c, b, a);
        else Quad(a, b, c, d);
        return this;
    }

    /// <summary>A quad whose front side faces along <paramref name="outward"/>.</summary>
    private LowPolyMeshBuilder Toward(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        if (Vector3.Dot(n, outward) < 0f) Quad(d, c, b, a);
        else Quad(a, b, c, d);
        return this;
    }

    // Counter-clockwise seen from outside.
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        int i = m_vertices.Count;
        m_vertices.AddRange([a, b, c, d]);
        m_normals.AddRange([n, n, n, n]);
        m_colors.AddRange([m_color, m_color, m_color, m_color]);
        m_indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (b, c) = (c, b);
        Triangle(a, b, c);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var cross = Vector3.Cross(b - a, c - a);
        if (cross.LengthSquared() < 1e-14f) return;
        var n = Vector3.Normalize(cross);
        int i = m_vertices.Count;
        m_vertices.AddRange([a, b, c]);
        m_normals.AddRange([n, n, n]);
        m_colors.AddRange([m_color, m_color, m_color]);
        m_indices.AddRange([i, i + 1, i + 2]);
    }
}
