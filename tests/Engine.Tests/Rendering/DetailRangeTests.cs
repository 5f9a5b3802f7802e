/*
 * Checks the two things that let a near and a far version of one place swap without gaps or
 * overlap. The renderers' distance ranges must share out each part, and the chunker must cut both
 * meshes into the same cells, since the distance is measured to a part's middle. The second holds
 * once both meshes are given equal bounds.
 */
using System.Numerics;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.Rendering;

public class DetailRangeTests : EngineTest
{
    [Fact]
    public void A_near_and_a_far_renderer_whose_ranges_meet_show_every_part_in_exactly_one_of_them()
    {
        var near = Create("Near").AddComponent<MeshRenderer>();
        var far = Create("Far").AddComponent<MeshRenderer>();
        var always = Create("Always").AddComponent<MeshRenderer>();
        near.ShownTo = 150f;
        far.ShownFrom = 150f;
        // The row 149.9 m away with the eye at height 80 would be about 170 m off if height
        // counted. At exactly 150 m the far renderer takes over: ShownTo leaves out its limit and
        // ShownFrom includes it.
        var middle = new Vector3(-40f, 0f, 30f);
        // Measured along the ground: the camera's height counts for nothing.
        foreach (var (x, y, nearShows) in new[] { (-40f, 2f, true), (-40f + 149.9f, 80f, true), (-40f + 150f, 2f, false), (-40f, 0f, true), (500f, 3f, false) })
        {
            var eye = new Vector3(x, y, 30f);
            Assert.Equal(nearShows, near.ShowsPartAt(middle, eye));
            Assert.Equal(!nearShows, far.ShowsPartAt(middle, eye));
            Assert.True(always.ShowsPartAt(middle, eye));
        }
        // 106.1 m along both axes is about 150.05 m in a straight line, so comparing each axis
        // alone would wrongly show it.
        Assert.False(near.ShowsPartAt(middle, new Vector3(-40f + 106.1f, 0f, 30f + 106.1f)));
    }

    [Fact]
    public void Two_meshes_of_one_place_given_the_same_bounds_are_cut_into_the_same_cells()
    {
        // The same squares every 10 m over -150..150 m; the near version also has one far out at -190 m.
        static Mesh Squares(bool extra)
        {
            var vertices = new List<Vector3>();
            var indices = new List<int>();
            void Square(float x, float z)
            {
                int i = vertices.Count;
                // One triangle stands for each square. Its first index is the corner (x, 0, z),
                // which CellOfEach later uses to recognise it.
                vertices.AddRange([new(x, 0f, z), new(x + 1f, 0f, z), new(x, 0f, z + 1f)]);
                indices.AddRange([i, i + 2, i + 1]);
            }
            for (int x = -15; x < 15; x++)
            {
                for (int z = -15; z < 15; z++) Square(x * 10f + 2f, z * 10f + 2f);
            }
            if (extra) Square(-190f, -190f);
            var mesh = new Mesh();
            mesh.Set(vertices.ToArray(), indices.ToArray());
            return mesh;
        }
        // Maps each triangle's first corner to the middle of the cell it was put in. It needs a
        // mesh big enough to be cut, as a whole one has no CellMiddle and Value would throw.
        Dictionary<Vector3, Vector3> CellOfEach(Mesh mesh)
        {
            var chunks = new List<MeshChunk>();
            MeshChunker.Build(mesh, chunks);
            var cells = new Dictionary<Vector3, Vector3>();
            foreach (var c in chunks)
            {
                for (int i = 0; i < c.IndexCount; i += 3) cells[c.Positions[c.Indices[i]]] = c.CellMiddle!.Value;
            }
            return cells;
        }

        var nearMesh = Squares(extra: true);
        var farMesh = Squares(extra: false);
        // Left to their own bounds they are cut differently: the far one's cells start 42 m further in.
        Assert.NotEqual(CellOfEach(nearMesh)[new Vector3(2f, 0f, 2f)], CellOfEach(farMesh)[new Vector3(2f, 0f, 2f)]);

        // SetBounds takes a centre and a size, so the near mesh's corners are converted first.
        farMesh.SetBounds((nearMesh.BoundsMin + nearMesh.BoundsMax) / 2f, nearMesh.BoundsMax - nearMesh.BoundsMin);
        var near = CellOfEach(nearMesh);
        var far = CellOfEach(farMesh);
        // The far mesh has 30 by 30 squares, 900 in all; the near one has the extra one as well.
        Assert.Equal(far.Count + 1, near.Count);
        foreach (var (corner, cell) in far)
        {
            Assert.Equal(near[corner], cell);
            // Cells are 64 m wide and counted from the shared lower bound, -190. For a corner at
            // 2: (2 + 190) / 64 = 3, so the middle is -190 + 3.5 * 64 = 34.
            Assert.Equal(new Vector3(-190f + (MathF.Floor((corner.X + 190f) / 64f) + 0.5f) * 64f, 0f, -190f + (MathF.Floor((corner.Z + 190f) / 64f) + 0.5f) * 64f), cell);
        }
        // A mesh small enough to stay whole has no cell.
        var whole = new List<MeshChunk>();
        MeshChunker.Build(MeshFactory.Box(Vector3.One), whole);
        Assert.Null(whole[0].CellMiddle);
    }
}
