/*
 * Builds City_1's scenery and checks the detail levels of its four ground tiles. Renderers are
 * grouped by tile name and sorted by the distance they are shown from, so neighbours in the list
 * can be compared for range and vertex count.
 */
using Lanecraft.Content.City;
using Lanecraft.Engine;
using Lanecraft.TestKit;

namespace Lanecraft.Content.Tests.City;

public sealed class CityTileMeshesTests : EngineTest
{
    [Fact]
    public void Each_quarter_comes_in_levels_whose_ranges_meet_and_that_share_one_box_so_they_share_their_cells()
    {
        var layout = new CityLayout(City1Plan.Create());
        new CityLooks(layout, new CityNetwork(layout), []).Build(Engine);
        var renderers = new List<MeshRenderer>();
        Engine.FindObjectsOfType(renderers);
        for (int t = 0; t < 4; t++)
        {
            // The underscore after the number keeps a longer number apart: Tile_1_ does not match
            // Tile_10.
            var levels = renderers.FindAll(r => r.GameObject.Name == $"Tile_{t}" || r.GameObject.Name.StartsWith($"Tile_{t}_"));
            levels.Sort((a, b) => a.ShownFrom.CompareTo(b.ShownFrom));
            Assert.Equal(3, levels.Count);
            Assert.Equal(0f, levels[0].ShownFrom);
            // Exact equality: a gap would leave a distance at which no level is drawn, an overlap
            // one at which two are.
            for (int k = 0; k + 1 < levels.Count; k++) Assert.Equal(levels[k].ShownTo, levels[k + 1].ShownFrom);
            // The plainest level has no far limit, so the quarter does not vanish in the distance.
            Assert.True(float.IsPositiveInfinity(levels[^1].ShownTo));
            foreach (var level in levels)
            {
                Assert.Equal(levels[0].Mesh!.BoundsMin, level.Mesh!.BoundsMin);
                Assert.Equal(levels[0].Mesh!.BoundsMax, level.Mesh!.BoundsMax);
            }
            // Each level further off is plainer (a quarter without parked cars has the same near and middle ones).
            Assert.True(levels[0].Mesh!.VertexCount >= levels[1].Mesh!.VertexCount);
            Assert.True(levels[1].Mesh!.VertexCount > levels[2].Mesh!.VertexCount);
        }
    }
}
