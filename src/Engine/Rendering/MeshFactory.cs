/*
 * Builds boxes, grids, spheres and cylinders as new meshes. Each shape computes its vertices and
 * normals, joins them with triangle indices and hands the arrays to Mesh.Set, which also fills the
 * counts and bounds. Normals are supplied, so Set does not recalculate them. Box and Plane wind
 * their triangles correctly as they write them, while Sphere and Cylinder rely on OrientOutwards
 * to turn wrong ones before Set is called.
 */
using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// Simple shapes built on the CPU, centred on the origin. Triangles wind so that cross(b − a, c − a) points
/// out of the shape, the convention <see cref="Mesh.RecalculateNormals"/> and the renderer share.
/// </summary>
public static class MeshFactory
{
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        // Four vertices per face, not eight shared corners, so each face keeps its own flat normal
        // and full 0 to 1 texture square.
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uvs = new Vector2[24];
        var indices = new int[36];
        // (normal, u, v) with cross(u, v) = normal
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        for (int f = 0; f < 6; f++)
        {
            var (n, u, v) = faces[f];
            // Multiplying by the half size component by component leaves only the face's own axis,
            // so c is the face centre and du and dv reach from it to the edges. For size (2, 4, 6)
            // the first face has c = (1, 0, 0), du = (0, 2, 0) and dv = (0, 0, 3).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int b = f * 4;
            vertices[b] = c - du - dv;
            vertices[b + 1] = c + du - dv;
            vertices[b + 2] = c + du + dv;
            vertices[b + 3] = c - du + dv;
            uvs[b] = new Vector2(0, 0);
            uvs[b + 1] = new Vector2(1, 0);
            uvs[b + 2] = new Vector2(1, 1);
            uvs[b + 3] = new Vector2(0, 1);
            for (int k = 0; k < 4; k++) normals[b + k] = n;
            int t = f * 6;
            // Both triangles go round the corners from u towards v, so their cross product points
            // along n. Reordering the corners or swapping u and v in the table would turn the face
            // inwards.
            indices[t] = b;
            indices[t + 1] = b + 1;
            indices[t + 2] = b + 2;
            indices[t + 3] = b;
            indices[t + 4] = b + 2;
            indices[t + 5] = b + 3;
        }
        var mesh = new Mesh(name);
        mesh.Set(vertices, indices, normals, uvs: uvs);
        return mesh;
    }

    /// <summary>A flat grid on the XZ plane facing up.</summary>
    public static Mesh Plane(float width, float length, int cellsX = 1, int cellsZ = 1, string name = "Plane")
    {
        // At least one cell each way, which also keeps the divisions by the cell counts below away
        // from zero.
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int vx = cellsX + 1, vz = cellsZ + 1;
        var vertices = new Vector3[vx * vz];
        var normals = new Vector3[vx * vz];
        var uvs = new Vector2[vx * vz];
        for (int z = 0; z < vz; z++)
        {
            for (int x = 0; x < vx; x++)
            {
                int i = z * vx + x;
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                vertices[i] = new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * length);
                normals[i] = Vector3.UnitY;
                uvs[i] = new Vector2(u, v);
            }
        }
        var indices = new int[cellsX * cellsZ * 6];
        int t = 0;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                // One row of vertices is vx long, so a + vx is the same column one step further
                // along Z. With cellsX = 2, vx is 3 and the second cell of the first row has a =
                // 1, b = 4, c = 5, d = 2. Going along Z before X makes the cross product point up.
                int a = z * vx + x, b = a + vx, c = b + 1, d = a + 1;
                indices[t++] = a;
                indices[t++] = b;
                indices[t++] = c;
                indices[t++] = a;
                indices[t++] = c;
                indices[t++] = d;
            }
        }
        var mesh = new Mesh(name);
        mesh.Set(vertices, indices, normals, uvs: uvs);
        return mesh;
    }

    public static Mesh Sphere(float radius, int rings = 12, int segments = 18, string name = "Sphere")
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the position of the first so that u can reach 1 at the seam
            // instead of jumping back to 0. The defaults give 13 rows of 19 vertices, 247 in all.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                vertices.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius);
                uvs.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var indices = new List<int>();
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                // Quads touching a pole have one triangle with practically no area, because a
                // pole's whole row sits at one point. This corner order faces inwards for a
                // positive radius; OrientOutwards turns it below.
                indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        var v = vertices.ToArray();
        var normals = new Vector3[v.Length];
        // The sphere is centred on the origin, so a vertex's direction from there is its normal.
        for (int i = 0; i < v.Length; i++) normals[i] = v[i].NormalizedOrZero();
        var idx = indices.ToArray();
        OrientOutwards(v, idx, Vector3.Zero);
        var mesh = new Mesh(name);
        mesh.Set(v, idx, normals, uvs: uvs.ToArray());
        return mesh;
    }

    /// <summary>An upright cylinder (along Y) with caps; a top radius of 0 makes a cone.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, float topRadius = -1f, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        // A negative top radius, the default, means straight sides.
        if (topRadius < 0f) topRadius = radius;
        float hy = height * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        // Tilts the side normals to stand square to the slanted wall. Radius 1, top 0 and height 2
        // give 0.5, and the normal (1, 0.5) is perpendicular to the wall direction (-1, 2). The
        // floor on height avoids dividing by zero.
        float slope = (radius - topRadius) / MathF.Max(height, 1e-4f);
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var normal = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            v.Add(dir * radius + new Vector3(0, -hy, 0));
            v.Add(dir * topRadius + new Vector3(0, hy, 0));
            n.Add(normal);
            n.Add(normal);
        }
        for (int s = 0; s < segments; s++)
        {
            // Vertices were added in pairs, so even indices are on the bottom edge and odd ones on
            // the top.
            int a = s * 2;
            idx.AddRange([a, a + 1, a + 2, a + 2, a + 1, a + 3]);
        }
        AddCap(v, n, idx, radius, -hy, segments, -1f);
        // A cone's top has no area to cover, so it gets no cap.
        if (topRadius > 0f) AddCap(v, n, idx, topRadius, hy, segments, 1f);
        var verts = v.ToArray();
        var indices = idx.ToArray();
        OrientOutwards(verts, indices, Vector3.Zero);
        var mesh = new Mesh(name);
        mesh.Set(verts, indices, n.ToArray());
        return mesh;
    }

    /// <summary>
    /// Adds its own centre and rim vertices rather than reusing the wall's, so the edge stays sharp
    /// in the lighting. Both caps get the same winding, which faces down; the top one is turned
    /// later by OrientOutwards.
    /// </summary>
    private static void AddCap(List<Vector3> v, List<Vector3> n, List<int> idx, float radius, float y, int segments, float up)
    {
        int centre = v.Count;
        v.Add(new Vector3(0, y, 0));
        n.Add(new Vector3(0, up, 0));
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            v.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
            n.Add(new Vector3(0, up, 0));
        }
        for (int s = 0; s < segments; s++) idx.AddRange([centre, centre + 1 + s, centre + 2 + s]);
    }

    /// <summary>Flips any triangle of a convex shape that faces towards <paramref name="centre"/>.</summary>
    private static void OrientOutwards(Vector3[] v, int[] idx, Vector3 centre)
    {
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            // The vector from the centre to the triangle's middle points outwards, so a negative
            // dot product means the triangle faces in, and swapping two corners reverses it. This
            // needs a centre inside the shape. Triangles with a zero cross product are left as
            // they are.
            if (Vector3.Dot(normal, (a + b + c) / 3f - centre) < 0f) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
    }
}
