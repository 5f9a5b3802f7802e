using Lanecraft.Engine;
using System.Numerics;

namespace Lanecraft.Content.City;

/// <summary>
/// Collects flat-shaded, vertex-coloured shapes into one mesh, so that a whole tile of the city is drawn with
/// one call per material.
/// </summary>
public sealed class MeshBatch
{
    private readonly List<Vector3> m_vertices = new();
    private readonly List<Vector3> m_normals = new();
    private readonly List<Color> m_colors = new();
    private readonly List<Vector2> m_uvs = new();
    private readonly List<int> m_indices = new();

    public int VertexCount => m_vertices.Count;

    /// <summary>A flat quad a-b-c-d (in order around its edge), facing <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color) =>
        Quad(a, b, c, d, normal, color, Vector2.Zero, Vector2.Zero);

    /// <summary>A flat quad showing the part of a texture between two corners: a at (min.X, max.Y), b at max.X, c at (max.X, min.Y), d at min.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        int i = m_vertices.Count;
        m_vertices.Add(a);
        m_vertices.Add(b);
        m_vertices.Add(c);
        m_vertices.Add(d);
        m_uvs.Add(new Vector2(uvMin.X, uvMax.Y));
        m_uvs.Add(uvMax);
        m_uvs.Add(new Vector2(uvMax.X, uvMin.Y));
        m_uvs.Add(uvMin);
        for (int k = 0; k < 4; k++)
        {
            m_normals.Add(normal);
            m_colors.Add(color);
        }
        bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f;
        if (flip) m_indices.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        else m_indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    /// <summary>A flat-shaded triangle, facing the way cross(b − a, c − a) points.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = m_vertices.Count;
        m_vertices.AddRange([a, b, c]);
        for (int k = 0; k < 3; k++)
        {
            m_normals.Add(normal);
            m_colors.Add(color);
            m_uvs.Add(Vector2.Zero);
        }
        m_indices.AddRange([i, i + 1, i + 2]);
    }

    /// <summary>A quad lying on the ground at height y, facing up.</summary>
    public void Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float y, Color color) =>
        Quad(a with { Y = y }, b with { Y = y }, c with { Y = y }, d with { Y = y }, Vector3.UnitY, color);

    /// <summary>A convex polygon (points in order) at height y, facing up.</summary>
    public void Polygon(IReadOnlyList<Vector3> points, float y, Color color)
    {
        int start = m_vertices.Count;
        foreach (var p in points)
        {
            m_vertices.Add(p with { Y = y });
            m_normals.Add(Vector3.UnitY);
            m_colors.Add(color);
            m_uvs.Add(Vector2.Zero);
        }
        for (int k = 1; k + 1 < points.Count; k++)
        {
            int a = start, b = start + k, c = start + k + 1;
            bool flip = Vector3.Cross(m_vertices[b] - m_vertices[a], m_vertices[c] - m_vertices[a]).Y < 0f;
            if (flip) m_indices.AddRange([a, c, b]);
            else m_indices.AddRange([a, b, c]);
        }
    }

    /// <summary>The upright sides of a polygon between two heights, facing outwards (a kerb).</summary>
    public void Sides(IReadOnlyList<Vector3> points, float bottom, float top, Color color)
    {
        var centre = Vector3.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Count;
        for (int k = 0; k < points.Count; k++)
        {
            var a = points[k];
            var b = points[(k + 1) % points.Count];
            var edge = b - a;
            var normal = Vector3.Normalize(new Vector3(edge.Z, 0f, -edge.X));
            if (Vector3.Dot(normal, a - centre) < 0f) normal = -normal;
            Quad(a with { Y = bottom }, b with { Y = bottom }, b with { Y = top }, a with { Y = top }, normal, color);
        }
    }

    /// <summary>A box standing on <paramref name="bottom"/>, turned by <paramref name="yaw"/> degrees; the bottom face is left out.</summary>
    public void Box(Vector3 bottom, Vector3 size, float yaw, Color color, Color? top = null)
    {
        var rot = Rotations.AxisAngle(Vector3.UnitY, yaw);
        var hx = Vector3.Transform(new Vector3(size.X / 2f, 0f, 0f), rot);
        var hz = Vector3.Transform(new Vector3(0f, 0f, size.Z / 2f), rot);
        var up = new Vector3(0f, size.Y, 0f);
        var c0 = bottom - hx - hz;
        var c1 = bottom + hx - hz;
        var c2 = bottom + hx + hz;
        var c3 = bottom - hx + hz;
        var nx = Vector3.Normalize(hx);
        var nz = Vector3.Normalize(hz);
        Quad(c0, c1, c1 + up, c0 + up, -nz, color);
        Quad(c1, c2, c2 + up, c1 + up, nx, color);
        Quad(c2, c3, c3 + up, c2 + up, nz, color);
        Quad(c3, c0, c0 + up, c3 + up, -nx, color);
        Quad(c0 + up, c1 + up, c2 + up, c3 + up, Vector3.UnitY, top ?? color);
    }

    /// <summary>
    /// A flat rectangle facing down at <paramref name="centre"/>, <paramref name="size"/> across its x and z and turned
    /// by <paramref name="yaw"/> degrees as <see cref="Box"/> turns: the underside of a box hung overhead.
    /// </summary>
    public void Underside(Vector3 centre, Vector2 size, float yaw, Color color)
    {
        var rot = Rotations.AxisAngle(Vector3.UnitY, yaw);
        var hx = Vector3.Transform(new Vector3(size.X / 2f, 0f, 0f), rot);
        var hz = Vector3.Transform(new Vector3(0f, 0f, size.Y / 2f), rot);
        Quad(centre - hx - hz, centre + hx - hz, centre + hx + hz, centre - hx + hz, -Vector3.UnitY, color);
    }

    /// <summary>An upright prism with n sides (poles, trunks), or a cone when the top radius is 0.</summary>
    public void Prism(Vector3 bottom, float radius, float topRadius, float height, int sides, Color color)
    {
        for (int k = 0; k < sides; k++)
        {
            float a0 = MathF.Tau * k / sides, a1 = MathF.Tau * (k + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var top = bottom + new Vector3(0f, height, 0f);
            var normal = Vector3.Normalize(d0 + d1);
            var p0 = bottom + d0 * radius;
            var p1 = bottom + d1 * radius;
            var q0 = top + d0 * topRadius;
            var q1 = top + d1 * topRadius;
            if (topRadius <= 0.001f)
            {
                int i = m_vertices.Count;
                m_vertices.AddRange([p0, p1, top]);
                var n = Vector3.Normalize(Vector3.Cross(p1 - p0, top - p0));
                if (Vector3.Dot(n, normal) < 0f) n = -n;
                for (int j = 0; j < 3; j++)
                {
                    m_normals.Add(n);
                    m_colors.Add(color);
                    m_uvs.Add(Vector2.Zero);
                }
                bool flip = Vector3.Dot(Vector3.Cross(p1 - p0, top - p0), n) < 0f;
                if (flip) m_indices.AddRange([i, i + 2, i + 1]);
                else m_indices.AddRange([i, i + 1, i + 2]);
            }
            else
            {
                Quad(p0, p1, q1, q0, normal, color);
            }
        }
    }

    /// <summary>A flat disc at height y that fades from <paramref name="centre"/> colour to <paramref name="rim"/> (a pool of light).</summary>
    public void Glow(Vector3 middle, float radius, float y, Color centre, Color rim, int sides = 12)
    {
        int start = m_vertices.Count;
        m_vertices.Add(middle with { Y = y });
        m_normals.Add(Vector3.UnitY);
        m_colors.Add(centre);
        m_uvs.Add(Vector2.Zero);
        for (int k = 0; k < sides; k++)
        {
            float a = MathF.Tau * k / sides;
            m_vertices.Add(new Vector3(middle.X + MathF.Sin(a) * radius, y, middle.Z + MathF.Cos(a) * radius));
            m_normals.Add(Vector3.UnitY);
            m_colors.Add(rim);
            m_uvs.Add(Vector2.Zero);
        }
        for (int k = 0; k < sides; k++)
        {
            int a = start + 1 + k, b = start + 1 + (k + 1) % sides;
            // Points go clockwise seen from above, so (centre, a, b) faces up.
            m_indices.AddRange([start, a, b]);
        }
    }

    /// <summary>
    /// A strip of constant width along a polyline, lying on the ground at height y. Neighbouring pieces share their
    /// edge, mitred at each bend, so a curve shows no wedge of ground between them and no overlap that flickers.
    /// </summary>
    public void Strip(IReadOnlyList<Vector3> line, float width, float y, Color color)
    {
        var points = new List<Vector3>(line.Count);
        foreach (var p in line)
        {
            if (points.Count == 0 || ((p - points[^1]) with { Y = 0f }).LengthSquared() >= 1e-8f) points.Add(p);
        }
        if (points.Count < 2) return;
        float half = width / 2f;
        var previous = Side(points[1] - points[0]) * half;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var segment = Side(points[i + 1] - points[i]);
            var next = segment * half;
            if (i + 2 < points.Count)
            {
                // The mitre: along the bisector of the two pieces, long enough to keep the width across both.
                var bisector = segment + Side(points[i + 2] - points[i + 1]);
                float reach = bisector.LengthSquared() < 1e-6f ? 0f : Vector3.Dot(Vector3.Normalize(bisector), segment);
                next = reach < 0.5f ? segment * half : Vector3.Normalize(bisector) * (half / reach);
            }
            var a = points[i];
            var b = points[i + 1];
            Flat(a - previous, b - next, b + next, a + previous, y, color);
            previous = next;
        }
    }

    private static Vector3 Side(Vector3 d)
    {
        d.Y = 0f;
        d = Vector3.Normalize(d);
        return new Vector3(d.Z, 0f, -d.X);
    }

    /// <summary>A copy of a mesh placed by <paramref name="place"/> (turns and moves only), its colours times <paramref name="tint"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 place, Color tint)
    {
        int start = m_vertices.Count;
        var vertices = mesh.Vertices;
        bool coloured = mesh.Colors.Length == vertices.Length;
        for (int i = 0; i < vertices.Length; i++)
        {
            m_vertices.Add(Vector3.Transform(vertices[i], place));
            m_normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], place)));
            m_colors.Add(coloured ? mesh.Colors[i] * tint : tint);
            m_uvs.Add(Vector2.Zero);
        }
        foreach (int index in mesh.Indices) m_indices.Add(start + index);
    }

    /// <summary>Appends everything in another batch.</summary>
    public void Add(MeshBatch other)
    {
        int start = m_vertices.Count;
        m_vertices.AddRange(other.m_vertices);
        m_normals.AddRange(other.m_normals);
        m_colors.AddRange(other.m_colors);
        m_uvs.AddRange(other.m_uvs);
        foreach (int index in other.m_indices) m_indices.Add(start + index);
    }

    /// <summary>The triangles lying flat and facing up, all corners at or below <paramref name="maxY"/>: what covers the ground.</summary>
    public IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> FlatTrianglesBelow(float maxY)
    {
        for (int t = 0; t + 2 < m_indices.Count; t += 3)
        {
            int a = m_indices[t], b = m_indices[t + 1], c = m_indices[t + 2];
            if (m_normals[a].Y < 0.99f) continue;
            if (m_vertices[a].Y > maxY || m_vertices[b].Y > maxY || m_vertices[c].Y > maxY) continue;
            yield return (m_vertices[a], m_vertices[b], m_vertices[c]);
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.Set(m_vertices.ToArray(), m_indices.ToArray(), m_normals.ToArray(), m_colors.ToArray(), m_uvs.ToArray());
        return mesh;
    }
}
