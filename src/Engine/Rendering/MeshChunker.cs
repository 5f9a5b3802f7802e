using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// Splits a mesh into chunks that 16-bit index buffers can hold, reusing the chunks it is given. A still mesh that
/// spreads over more than two cells of <see cref="CellSize"/> metres across the ground (a quarter of a city) is also
/// split by cell, each triangle going to the cell of its middle, so that what the camera cannot see of it is left
/// out and the rest can be drawn nearest first. The cells start at the corner of the mesh's bounds, so two meshes of
/// the same place given the same bounds, a near and a far version, are cut alike. Every chunk knows its bounds and
/// the middle of its cell.
/// </summary>
public static class MeshChunker
{
    public const float CellSize = 64f;

    /// <summary>Fills <paramref name="chunks"/> (grown or trimmed as needed) and returns the chunk count.</summary>
    public static int Build(Mesh mesh, List<MeshChunk> chunks, int[]? remapScratch = null)
    {
        int vertexCount = Math.Min(mesh.VertexCount, mesh.Vertices.Length);
        int indexCount = Math.Min(mesh.IndexCount, mesh.Indices.Length);
        int used = SpreadsOverCells(mesh, vertexCount, out var min, out int columns, out int rows)
            ? BuildByCell(mesh, chunks, vertexCount, indexCount, min, columns, rows, remapScratch)
            : BuildInOrder(mesh, chunks, vertexCount, indexCount, remapScratch);
        for (int k = 0; k < used; k++) chunks[k].ComputeBounds();
        return used;
    }

    private static bool SpreadsOverCells(Mesh mesh, int vertexCount, out Vector3 min, out int columns, out int rows)
    {
        min = default;
        columns = rows = 1;
        if (mesh.IsDynamic || vertexCount == 0) return false;
        var lo = mesh.Vertices[0];
        var hi = lo;
        for (int i = 1; i < vertexCount; i++)
        {
            lo = Vector3.Min(lo, mesh.Vertices[i]);
            hi = Vector3.Max(hi, mesh.Vertices[i]);
        }
        if ((int)((hi.X - lo.X) / CellSize) < 2 && (int)((hi.Z - lo.Z) / CellSize) < 2) return false;
        min = Vector3.Min(lo, mesh.BoundsMin);
        columns = (int)((hi.X - min.X) / CellSize) + 1;
        rows = (int)((hi.Z - min.Z) / CellSize) + 1;
        return true;
    }

    /// <summary>The triangles cell by cell (in their order within each cell), each cell in 16-bit chunks of its own.</summary>
    private static int BuildByCell(Mesh mesh, List<MeshChunk> chunks, int vertexCount, int indexCount, Vector3 min, int columns, int rows,
        int[]? remapScratch)
    {
        int triangles = indexCount / 3;
        var cellOf = new int[triangles];
        var starts = new int[columns * rows + 1];
        for (int t = 0; t < triangles; t++)
        {
            var middle = (Vertex(mesh, t * 3, vertexCount) + Vertex(mesh, t * 3 + 1, vertexCount) + Vertex(mesh, t * 3 + 2, vertexCount)) / 3f;
            int column = Math.Clamp((int)((middle.X - min.X) / CellSize), 0, columns - 1);
            int row = Math.Clamp((int)((middle.Z - min.Z) / CellSize), 0, rows - 1);
            cellOf[t] = row * columns + column;
            starts[cellOf[t] + 1]++;
        }
        for (int c = 0; c < columns * rows; c++) starts[c + 1] += starts[c];
        var order = new int[triangles];
        var next = (int[])starts.Clone();
        for (int t = 0; t < triangles; t++) order[next[cellOf[t]]++] = t;

        var remap = remapScratch is not null && remapScratch.Length >= vertexCount ? remapScratch : new int[vertexCount];
        Array.Fill(remap, -1, 0, vertexCount);
        var copied = new List<int>();
        int used = 0;
        for (int c = 0; c < columns * rows; c++)
        {
            if (starts[c] == starts[c + 1]) continue;
            var cellMiddle = new Vector3(min.X + (c % columns + 0.5f) * CellSize, 0f, min.Z + (c / columns + 0.5f) * CellSize);
            var current = Take(chunks, used++);
            current.CellMiddle = cellMiddle;
            int corners = (starts[c + 1] - starts[c]) * 3;
            current.Reserve(Math.Min(Math.Min(vertexCount, corners), MeshChunk.MaxVertices), corners);
            for (int k = starts[c]; k < starts[c + 1]; k++)
            {
                if (current.VertexCount + 3 > MeshChunk.MaxVertices)
                {
                    Forget(remap, copied);
                    current = Take(chunks, used++);
                    current.CellMiddle = cellMiddle;
                    int left = (starts[c + 1] - k) * 3;
                    current.Reserve(Math.Min(left, MeshChunk.MaxVertices), left);
                }
                AddTriangle(mesh, order[k] * 3, vertexCount, current, remap, copied);
            }
            Forget(remap, copied);
        }
        Trim(chunks, used);
        return used;
    }

    private static Vector3 Vertex(Mesh mesh, int index, int vertexCount)
    {
        int v = mesh.Indices[index];
        return mesh.Vertices[(uint)v < (uint)vertexCount ? v : 0];
    }

    private static void AddTriangle(Mesh mesh, int first, int vertexCount, MeshChunk chunk, int[] remap, List<int> copied)
    {
        for (int k = 0; k < 3; k++)
        {
            int v = mesh.Indices[first + k];
            if ((uint)v >= (uint)vertexCount) v = 0;
            if (remap[v] < 0)
            {
                remap[v] = chunk.VertexCount;
                copied.Add(v);
                CopyVertex(mesh, v, chunk);
            }
            chunk.Indices[chunk.IndexCount++] = (ushort)remap[v];
        }
    }

    private static void Forget(int[] remap, List<int> copied)
    {
        foreach (int v in copied) remap[v] = -1;
        copied.Clear();
    }

    private static int BuildInOrder(Mesh mesh, List<MeshChunk> chunks, int vertexCount, int indexCount, int[]? remapScratch)
    {
        if (vertexCount <= MeshChunk.MaxVertices)
        {
            var chunk = Take(chunks, 0);
            chunk.Reserve(vertexCount, indexCount);
            for (int i = 0; i < vertexCount; i++) CopyVertex(mesh, i, chunk);
            for (int i = 0; i < indexCount; i++)
            {
                int v = mesh.Indices[i];
                chunk.Indices[i] = (uint)v < (uint)vertexCount ? (ushort)v : (ushort)0;
            }
            chunk.IndexCount = indexCount;
            Trim(chunks, 1);
            return 1;
        }

        var remap = remapScratch is not null && remapScratch.Length >= vertexCount ? remapScratch : new int[vertexCount];
        Array.Fill(remap, -1, 0, vertexCount);
        var copied = new List<int>();
        int used = 0;
        var current = Take(chunks, used++);
        current.Reserve(MeshChunk.MaxVertices, indexCount);
        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            if (current.VertexCount + 3 > MeshChunk.MaxVertices)
            {
                // Forget the vertices of the finished chunk; they are copied again when reused.
                Forget(remap, copied);
                current = Take(chunks, used++);
                current.Reserve(MeshChunk.MaxVertices, indexCount - t);
            }
            AddTriangle(mesh, t, vertexCount, current, remap, copied);
        }
        Trim(chunks, used);
        return used;
    }

    private static MeshChunk Take(List<MeshChunk> chunks, int index)
    {
        if (index < chunks.Count)
        {
            chunks[index].CellMiddle = null;
            return chunks[index];
        }
        var chunk = new MeshChunk();
        chunks.Add(chunk);
        return chunk;
    }

    private static void Trim(List<MeshChunk> chunks, int count)
    {
        if (chunks.Count > count) chunks.RemoveRange(count, chunks.Count - count);
    }

    private static void CopyVertex(Mesh mesh, int source, MeshChunk chunk)
    {
        int d = chunk.VertexCount++;
        chunk.Positions[d] = mesh.Vertices[source];
        chunk.Normals[d] = source < mesh.Normals.Length ? mesh.Normals[source] : Vector3.UnitY;
        chunk.Uvs[d] = source < mesh.Uvs.Length ? mesh.Uvs[source] : default;
        var c = source < mesh.Colors.Length ? mesh.Colors[source] : Color.White;
        int o = d * 4;
        chunk.Colors[o] = ToByte(c.R);
        chunk.Colors[o + 1] = ToByte(c.G);
        chunk.Colors[o + 2] = ToByte(c.B);
        chunk.Colors[o + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
