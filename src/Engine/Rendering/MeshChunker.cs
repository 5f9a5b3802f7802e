namespace Lanecraft.Engine;

/// <summary>Splits a mesh into chunks that 16-bit index buffers can hold, reusing the chunks it is given.</summary>
public static class MeshChunker
{
    /// <summary>Fills <paramref name="chunks"/> (grown or trimmed as needed) and returns the chunk count.</summary>
    public static int Build(Mesh mesh, List<MeshChunk> chunks, int[]? remapScratch = null)
    {
        int vertexCount = Math.Min(mesh.VertexCount, mesh.Vertices.Length);
        int indexCount = Math.Min(mesh.IndexCount, mesh.Indices.Length);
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
        int used = 0;
        var current = Take(chunks, used++);
        current.Reserve(MeshChunk.MaxVertices, indexCount);
        int chunkStart = 0;
        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            if (current.VertexCount + 3 > MeshChunk.MaxVertices)
            {
                // Forget the vertices of the finished chunk; they are copied again when reused.
                for (int k = chunkStart; k < t; k++) remap[mesh.Indices[k]] = -1;
                chunkStart = t;
                current = Take(chunks, used++);
                current.Reserve(MeshChunk.MaxVertices, indexCount - t);
            }
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.Indices[t + k];
                if ((uint)v >= (uint)vertexCount) v = 0;
                if (remap[v] < 0)
                {
                    remap[v] = current.VertexCount;
                    CopyVertex(mesh, v, current);
                }
                current.Indices[current.IndexCount++] = (ushort)remap[v];
            }
        }
        Trim(chunks, used);
        return used;
    }

    private static MeshChunk Take(List<MeshChunk> chunks, int index)
    {
        if (index < chunks.Count) return chunks[index];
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
        chunk.Normals[d] = source < mesh.Normals.Length ? mesh.Normals[source] : System.Numerics.Vector3.UnitY;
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
