using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content.City;

/// <summary>
/// The ground plane with the squares the city's own surfaces (roads, pavements, lots) cover left out: a software
/// rasteriser shades a surface under another as often as the one on top, and the city covers most of the ground in
/// view. What is left (verges, medians, the land round the city) is laid as few rectangles as cover it, each a
/// little over its cells so no crack opens where they meet.
/// </summary>
public static class GroundCover
{
    private const float Cell = 2f;
    private const int SamplesPerCell = 32;
    private const float Overlap = 0.05f;

    /// <summary>Lays the ground from <paramref name="lo"/> to <paramref name="hi"/> (both axes) at height <paramref name="y"/>, under what <paramref name="cover"/> leaves open.</summary>
    public static void Build(MeshBatch ground, IReadOnlyList<(Vector3 A, Vector3 B, Vector3 C)> cover, float lo, float hi, float y, Color color)
    {
        int cells = (int)MathF.Ceiling((hi - lo) / Cell);
        var open = OpenCells(cover, lo, cells);
        var laid = new bool[cells * cells];
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                if (!open[j * cells + i] || laid[j * cells + i]) continue;
                int w = 1;
                while (i + w < cells && open[j * cells + i + w] && !laid[j * cells + i + w]) w++;
                int h = 1;
                while (j + h < cells && RowOpen(open, laid, cells, i, w, j + h)) h++;
                for (int r = j; r < j + h; r++) Array.Fill(laid, true, r * cells + i, w);
                float x0 = MathF.Max(lo, lo + i * Cell - Overlap), x1 = MathF.Min(hi, lo + (i + w) * Cell + Overlap);
                float z0 = MathF.Max(lo, lo + j * Cell - Overlap), z1 = MathF.Min(hi, lo + (j + h) * Cell + Overlap);
                ground.Flat(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), y, color);
            }
        }
    }

    private static bool RowOpen(bool[] open, bool[] laid, int cells, int i, int w, int row)
    {
        for (int k = i; k < i + w; k++)
        {
            if (!open[row * cells + k] || laid[row * cells + k]) return false;
        }
        return true;
    }

    /// <summary>
    /// The cells not wholly covered: a cell is covered when every point of a fine grid over it, edges included, lies
    /// in a covering triangle. The grid is finer than the narrowest gap the city leaves (a paint line's width), and
    /// is laid one row of cells at a time.
    /// </summary>
    private static bool[] OpenCells(IReadOnlyList<(Vector3 A, Vector3 B, Vector3 C)> cover, float lo, int cells)
    {
        var open = new bool[cells * cells];
        Array.Fill(open, true);
        const float Step = Cell / SamplesPerCell;
        var rows = new List<int>?[cells];
        for (int t = 0; t < cover.Count; t++)
        {
            var (a, b, c) = cover[t];
            // A sliver has no inside to test against; it covers nothing.
            if (MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X)) < 1e-4f) continue;
            int j0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - lo) / Cell));
            int j1 = Math.Min(cells - 1, (int)MathF.Floor((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - lo) / Cell));
            for (int j = j0; j <= j1; j++) (rows[j] ??= new List<int>()).Add(t);
        }
        int samples = cells * SamplesPerCell + 1;
        var covered = new bool[samples * (SamplesPerCell + 1)];
        for (int j = 0; j < cells; j++)
        {
            if (rows[j] is not { } row) continue;
            Array.Clear(covered);
            int rowStart = j * SamplesPerCell;
            foreach (int t in row) Mark(covered, samples, rowStart, cover[t], lo, Step);
            for (int i = 0; i < cells; i++) open[j * cells + i] = !CellCovered(covered, samples, i * SamplesPerCell);
        }
        return open;
    }

    private static bool CellCovered(bool[] covered, int samples, int x0)
    {
        for (int z = 0; z <= SamplesPerCell; z++)
        {
            for (int x = x0; x <= x0 + SamplesPerCell; x++)
            {
                if (!covered[z * samples + x]) return false;
            }
        }
        return true;
    }

    /// <summary>Marks the samples of the band from <paramref name="rowStart"/> that the triangle covers (seen from above, its edges included), a sample row at a time.</summary>
    private static void Mark(bool[] covered, int samples, int rowStart, (Vector3 A, Vector3 B, Vector3 C) t, float lo, float step)
    {
        const float Edge = 1e-3f;
        var (a, b, c) = t;
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        int z0 = Math.Max(rowStart, (int)MathF.Ceiling((minZ - Edge - lo) / step));
        int z1 = Math.Min(rowStart + SamplesPerCell, (int)MathF.Floor((maxZ + Edge - lo) / step));
        for (int z = z0; z <= z1; z++)
        {
            float sz = lo + z * step;
            float from = float.MaxValue, to = float.MinValue;
            Cross(a, b, sz, ref from, ref to);
            Cross(b, c, sz, ref from, ref to);
            Cross(c, a, sz, ref from, ref to);
            if (from > to) continue;
            int x0 = Math.Max(0, (int)MathF.Ceiling((from - Edge - lo) / step));
            int x1 = Math.Min(samples - 1, (int)MathF.Floor((to + Edge - lo) / step));
            if (x1 >= x0) Array.Fill(covered, true, (z - rowStart) * samples + x0, x1 - x0 + 1);
        }
    }

    /// <summary>Widens [from, to] by where the edge p-q meets the line at <paramref name="z"/> (all of it when the edge lies along the line).</summary>
    private static void Cross(Vector3 p, Vector3 q, float z, ref float from, ref float to)
    {
        const float Edge = 1e-3f;
        if (z < MathF.Min(p.Z, q.Z) - Edge || z > MathF.Max(p.Z, q.Z) + Edge) return;
        if (MathF.Abs(q.Z - p.Z) < 1e-6f)
        {
            from = MathF.Min(from, MathF.Min(p.X, q.X));
            to = MathF.Max(to, MathF.Max(p.X, q.X));
            return;
        }
        float x = p.X + (q.X - p.X) * Math.Clamp((z - p.Z) / (q.Z - p.Z), 0f, 1f);
        from = MathF.Min(from, x);
        to = MathF.Max(to, x);
    }
}
