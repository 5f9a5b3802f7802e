/*
 * Checks which parts of the ground GroundCover lays when pavements lie over it. Square makes the
 * cover as flat triangles, Build fills a batch with the ground, and Laid asks whether a point has
 * ground over it. The points are chosen against a 2 m grid, in which a cell is left out only when
 * it is wholly covered.
 */
using System.Numerics;
using Lanecraft.Content.City;
using Lanecraft.Engine;

namespace Lanecraft.Content.Tests.City;

public class GroundCoverTests
{
    /// <summary>Whether (x, z) lies under one of the ground's quads (seen from above).</summary>
    private static bool Laid(MeshBatch ground, float x, float z)
    {
        foreach (var (a, b, c) in ground.FlatTrianglesBelow(1f))
        {
            // Each value tells on which side of one edge the point lies; inside, the three signs
            // agree, whichever way the triangle is wound. For (0, 0), (4, 0), (0, 4) the point (1,
            // 1) gives 4, 8, 4 and is in, while (5, 1) gives 4, -8 and is out. Zero counts as
            // inside, so points on a shared edge are not missed.
            float d1 = (b.X - a.X) * (z - a.Z) - (b.Z - a.Z) * (x - a.X);
            float d2 = (c.X - b.X) * (z - b.Z) - (c.Z - b.Z) * (x - b.X);
            float d3 = (a.X - c.X) * (z - c.Z) - (a.Z - c.Z) * (x - c.X);
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0)) return true;
        }
        return false;
    }

    /// <summary>
    /// Goes through a MeshBatch so that the cover comes as the same flat triangles that Laid reads
    /// from the ground.
    /// </summary>
    private static List<(Vector3, Vector3, Vector3)> Square(float x0, float z0, float x1, float z1)
    {
        var batch = new MeshBatch();
        batch.Flat(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), 0f, Color.White);
        return batch.FlatTrianglesBelow(1f).ToList();
    }

    [Fact]
    public void LeavesOutOnlyTheCellsTheCoverHidesWhole()
    {
        var ground = new MeshBatch();
        // Covered from 4 to 13: the cells 4-6 … 10-12 lie wholly under it, 12-14 only partly.
        var cover = Square(4f, 4f, 13f, 13f);
        // A sliver along the diagonal has no inside and covers nothing.
        cover.Add((new(0, 0, 0), new(2, 0, 2), new(4, 0, 4)));
        GroundCover.Build(ground, cover, 0f, 20f, -0.02f, Color.White);

        Assert.False(Laid(ground, 8f, 8f));
        Assert.False(Laid(ground, 4.5f, 11.5f));
        // (12.5, 8) lies under the cover, but its cell runs from 12 to 14 and the cover ends at
        // 13, so ground is still expected there.
        foreach (var (x, z) in new[] { (1f, 1f), (3f, 8f), (12.5f, 8f), (8f, 12.5f), (19.9f, 19.9f), (0.1f, 19.9f) })
            Assert.True(Laid(ground, x, z), $"no ground at ({x}, {z})");
        Assert.All(ground.FlatTrianglesBelow(1f), t => Assert.Equal(-0.02f, t.A.Y));
    }

    [Fact]
    public void AGapNarrowerThanAPaintLineKeepsTheGroundUnderIt()
    {
        var ground = new MeshBatch();
        // Two pavements 0.1 m apart: the gap runs through the cells 6-8 of every column.
        var cover = Square(0f, 0f, 16f, 7f);
        cover.AddRange(Square(0f, 7.1f, 16f, 16f));
        GroundCover.Build(ground, cover, 0f, 16f, 0f, Color.White);

        // The strip from 7 to 7.1 is open, so the cells from 6 to 8 must stay, though nearly
        // hidden; the cells at 3 and 11 are fully covered and go.
        Assert.True(Laid(ground, 8f, 7.05f));
        Assert.False(Laid(ground, 8f, 3f));
        Assert.False(Laid(ground, 8f, 11f));
    }

    [Fact]
    public void WithNothingOnItTheGroundIsOneQuad()
    {
        var ground = new MeshBatch();
        GroundCover.Build(ground, [], -10f, 10f, 0f, Color.White);
        // Four vertices are a single quad: with no cover the 20 m square is not cut into cells.
        Assert.Equal(4, ground.VertexCount);
        Assert.True(Laid(ground, -9.9f, 9.9f));
    }
}
