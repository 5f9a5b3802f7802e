using System.Numerics;
using Lanecraft.Content.City;
using Lanecraft.Engine;

namespace Lanecraft.Content.Tests.City;

public sealed class MeshBatchTests
{
    [Fact]
    public void A_strip_round_a_bend_is_joined_edge_to_edge_and_keeps_its_width()
    {
        var batch = new MeshBatch();
        Vector3[] line = [new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 0f, 0f), new(20f, 0f, 6f), new(24f, 0f, 16f)];
        batch.Strip(line, 4f, 0.1f, Color.White);
        var v = batch.ToMesh("strip").Vertices;
        Assert.Equal(3 * 4, v.Length); // the repeated point adds no piece
        Vector3[] centre = [line[0], line[1], line[3], line[4]];
        for (int piece = 0; piece < 3; piece++)
        {
            var a = centre[piece];
            var d = Vector3.Normalize(centre[piece + 1] - a);
            for (int k = 0; k < 4; k++)
            {
                var p = v[piece * 4 + k];
                Assert.Equal(0.1f, p.Y, 4);
                // Nowhere narrower than the strip: each corner lies at least half the width off its piece's middle line.
                float off = MathF.Abs(Vector3.Cross(d, p - a).Y);
                Assert.InRange(off, 1.999f, 2.6f);
            }
            if (piece == 0) continue;
            // The piece starts on the edge where the one before it ended.
            Assert.Equal(v[(piece - 1) * 4 + 1], v[piece * 4]);
            Assert.Equal(v[(piece - 1) * 4 + 2], v[piece * 4 + 3]);
        }
    }
}
