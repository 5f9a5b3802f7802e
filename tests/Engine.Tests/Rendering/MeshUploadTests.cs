/*
 * Covers the steps between a changed mesh and its upload: deciding when an upload is due, and
 * cutting the mesh into chunks with 16-bit indices. MeshUploadState is driven with made-up frame
 * numbers, asking NeedsUpload first and calling MarkUploaded after. The chunker tests fill a list
 * of chunks and compare it with the source mesh, for small, oversized, widely spread and coloured
 * meshes. The same list is passed in again in places, to show that old chunks do not linger.
 */
using System.Numerics;

namespace Lanecraft.Engine.Tests.Rendering;

public class MeshUploadTests
{
    [Fact]
    public void AMeshGoesUpOnceThenOnlyAfterAChangeAndAtMostOnceAFrame()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        var state = new MeshUploadState();

        Assert.True(state.NeedsUpload(mesh, frame: 1));
        state.MarkUploaded(mesh, 1);
        Assert.False(state.NeedsUpload(mesh, 2));

        mesh.MarkChanged();
        // Two changes before an upload still lead to a single one; the mark at frame 3 covers
        // both.
        mesh.MarkChanged();
        Assert.True(state.NeedsUpload(mesh, 3));
        state.MarkUploaded(mesh, 3);
        mesh.MarkChanged();
        Assert.False(state.NeedsUpload(mesh, 3)); // changed again in the same frame: waits for the next
        Assert.True(state.NeedsUpload(mesh, 4));
        // Uploads were marked at frames 1 and 3. Asking NeedsUpload does not count, even when it
        // answers true.
        Assert.Equal(2, state.UploadCount);
    }

    [Fact]
    public void ASmallMeshIsOneChunkWithTheSameIndices()
    {
        var mesh = MeshFactory.Sphere(1f);
        var chunks = new List<MeshChunk>();

        Assert.Equal(1, MeshChunker.Build(mesh, chunks));

        var c = chunks[0];
        Assert.Equal(mesh.VertexCount, c.VertexCount);
        Assert.Equal(mesh.IndexCount, c.IndexCount);
        for (int i = 0; i < mesh.IndexCount; i++) Assert.Equal(mesh.Indices[i], c.Indices[i]);
    }

    [Fact]
    public void ABigMeshSplitsInto16BitChunksThatKeepEveryTriangle()
    {
        // A 300 by 300 grid has 301 × 301 vertices, more than the 65,536 a 16-bit index can
        // address, so one chunk cannot hold it.
        var mesh = MeshFactory.Plane(100f, 100f, 300, 300); // 90 601 vertices, 540 000 indices
        var chunks = new List<MeshChunk>();

        int count = MeshChunker.Build(mesh, chunks);

        Assert.True(count >= 2);
        Assert.Equal(count, chunks.Count);
        Assert.Equal(mesh.IndexCount, chunks.Sum(c => c.IndexCount));
        // Every triangle comes out at the same place, in order.
        int t = 0;
        foreach (var c in chunks)
        {
            Assert.InRange(c.VertexCount, 3, MeshChunk.MaxVertices);
            // The counter t runs on across chunks while i restarts in each. Indices are local to
            // their chunk, so positions are compared rather than index values.
            for (int i = 0; i < c.IndexCount; i++, t++) Assert.Equal(mesh.Vertices[mesh.Indices[t]], c.Positions[c.Indices[i]]);
        }

        // Rebuilding a smaller mesh reuses and trims the list.
        Assert.Equal(1, MeshChunker.Build(MeshFactory.Box(Vector3.One), chunks));
        Assert.Single(chunks);
    }

    [Fact]
    public void AStillMeshSpreadOverTheGroundComesInCellsWithTheirBounds()
    {
        // A small square every 10 m over 300 × 300 m: five cells of 64 m each way.
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        // Squares start at 0 to 290 and are 1 m wide. The ones nearest the 64 m borders end at 61,
        // 121, 191 and 251, so none straddles a border, and 291 / 64 falls in cell 4, the fifth.
        for (int x = 0; x < 30; x++)
        {
            for (int z = 0; z < 30; z++)
            {
                int i = vertices.Count;
                // The fourth corner is raised to 2 m, so each cell must report a top of 2 and not
                // a flat box.
                vertices.AddRange([new(x * 10f, 0f, z * 10f), new(x * 10f + 1f, 0f, z * 10f), new(x * 10f, 0f, z * 10f + 1f), new(x * 10f + 1f, 2f, z * 10f + 1f)]);
                indices.AddRange([i, i + 2, i + 1, i + 1, i + 2, i + 3]);
            }
        }
        var mesh = new Mesh();
        mesh.Set(vertices.ToArray(), indices.ToArray());
        var chunks = new List<MeshChunk>();

        Assert.Equal(25, MeshChunker.Build(mesh, chunks));

        var seen = new List<(Vector3, Vector3, Vector3)>();
        foreach (var c in chunks)
        {
            for (int i = 0; i < c.IndexCount; i += 3)
            {
                var (a, b, d) = (c.Positions[c.Indices[i]], c.Positions[c.Indices[i + 1]], c.Positions[c.Indices[i + 2]]);
                seen.Add((a, b, d));
                var middle = (a + b + d) / 3f;
                // Dividing by 64 and truncating gives the cell number. The triangle's middle must
                // share it with the chunk's lower bound, for instance 70 and 73.7 both give 1.
                Assert.Equal((int)(c.BoundsMin.X / 64f), (int)(middle.X / 64f));
                Assert.Equal((int)(c.BoundsMin.Z / 64f), (int)(middle.Z / 64f));
            }
            for (int v = 0; v < c.VertexCount; v++) Assert.True(c.Positions[v] == Vector3.Clamp(c.Positions[v], c.BoundsMin, c.BoundsMax));
            Assert.Equal(2f, c.BoundsMax.Y);
        }
        // Every triangle once, and within a cell in the order given (each square's two triangles in turn).
        Assert.Equal(mesh.IndexCount / 3, seen.Count);
        Assert.Equal(seen.Count, seen.Distinct().Count());
        // The first triangle uses corners 0, 2, 1 and the second 1, 2, 3, so these two points pin
        // down both the order of triangles and the order of corners within them.
        Assert.Equal(new Vector3(0f, 0f, 1f), seen[0].Item2);
        Assert.Equal(new Vector3(1f, 2f, 1f), seen[1].Item3);

        // A moving mesh stays whole: it is drawn as it is each frame.
        mesh.IsDynamic = true;
        Assert.Equal(1, MeshChunker.Build(mesh, chunks));
    }

    [Fact]
    public void VertexColoursBecomeBytes()
    {
        var mesh = new Mesh();
        mesh.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 2, 1], colors: [Color.Red, new Color(0f, 0.5f, 1f, 0.5f), Color.White]);
        var chunks = new List<MeshChunk>();
        MeshChunker.Build(mesh, chunks);
        // Each colour takes four bytes in the order red, green, blue, alpha. Half becomes 128,
        // since 0.5 × 255 = 127.5 is rounded up rather than cut off.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 128, 255, 128, 255, 255, 255, 255 }, chunks[0].Colors[..12]);
    }
}
