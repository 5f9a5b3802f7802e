/*
 * Checks how lights are chosen for a view and how street lamps are baked into a ground map.
 * LightSelection is filled from a plain list and read back by index, nearest first. GroundLightMap
 * goes through Begin, AddPool and Bake in that order, with LightAt reading the summed light in
 * between.
 */
using System.Numerics;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.Rendering;

public class LightTests : EngineTest
{
    private Light MakeLight(string name, Vector3 at, float range, float intensity = 1f)
    {
        var go = Create(name);
        go.Transform.Position = at;
        var light = go.AddComponent<Light>();
        light.Range = range;
        light.Intensity = intensity;
        return light;
    }

    [Fact]
    public void The_view_takes_the_lights_whose_reach_comes_nearest_the_eye_and_no_more_than_it_can_hold()
    {
        var lights = new List<Light>();
        // A row of street lamps ahead of the eye, the nearest last in the list.
        for (int i = LightSelection.Capacity + 3; i > 0; i--) lights.Add(MakeLight($"lamp {i}", new Vector3(0f, 6f, i * 10f), 15f));
        var headBeam = MakeLight("head beam", new Vector3(0f, 0.7f, 2f), 35f);
        lights.Add(headBeam);
        // At about 1.4 m from the eye this would come before the lamps if it counted. The three
        // after it likewise test one reason each for being left out: no intensity, a reach that
        // ends behind the eye, and a place past the 300 m limit.
        var off = MakeLight("switched off", new Vector3(0f, 1f, 1f), 10f);
        off.Enabled = false;
        lights.Add(off);
        lights.Add(MakeLight("no strength", new Vector3(0f, 1f, 1f), 10f, intensity: 0f));
        lights.Add(MakeLight("behind the eye", new Vector3(0f, 1f, -30f), 10f));
        lights.Add(MakeLight("beyond the draw distance", new Vector3(0f, 1f, 900f), 10f));
        Host.RunFrames(1);

        var selection = new LightSelection();
        selection.Select(lights, Vector3.Zero, Vector3.UnitZ, 300f);

        Assert.Equal(LightSelection.Capacity, selection.Count);
        var names = Enumerable.Range(0, selection.Count).Select(i => selection[i].Name).ToList();
        Assert.Equal("head beam", names[0]);
        // The head beam uses one place, so Capacity - 1 lamps fit and the four farthest are
        // dropped. Their ascending order shows sorting, as the list held them in descending order.
        Assert.Equal(Enumerable.Range(1, LightSelection.Capacity - 1).Select(i => $"lamp {i}"), names.Skip(1));

        // The same selection is used again, so an empty list must clear the earlier result.
        lights.Clear();
        selection.Select(lights, Vector3.Zero, Vector3.UnitZ, 300f);
        Assert.Equal(0, selection.Count);
    }

    [Fact]
    public void A_lamps_pool_is_brightest_at_its_foot_fades_out_at_its_reach_and_pools_add_up()
    {
        var map = Create("Street lights").AddComponent<GroundLightMap>();
        // 100 texels over 100 m make each texel 1 m wide, with its centre at a half metre; hence
        // the .5 in the positions read below.
        map.Begin(new Vector2(0f, 0f), new Vector2(100f, 100f), 100);
        var warm = new Color(1f, 0.8f, 0.6f);
        map.AddPool(new Vector3(30f, 0f, 30f), 10f, warm);
        map.AddPool(new Vector3(45f, 0f, 30f), 10f, warm);

        var foot = map.LightAt(new Vector3(30.5f, 0f, 30.5f));
        Assert.InRange(foot.R, 0.95f, 1f);
        // Fading scales the channels together, so the lamp's ratio of green to red is kept.
        Assert.Equal(0.8f, foot.G / foot.R, 3);
        Assert.True(map.LightAt(new Vector3(35.5f, 0f, 30.5f)).R < foot.R);
        // 11.5 m from the lamp, past its reach of 10 m.
        Assert.Equal(0f, map.LightAt(new Vector3(30.5f, 0f, 41.5f)).R);
        // Halfway between the lamps both pools fall on the road; as far out on the other side, one.
        float between = map.LightAt(new Vector3(37.5f, 0f, 30.5f)).R;
        // Along X, 37.5 is 7.5 m from the lamps at 30 and 45 alike. 22.5 is also 7.5 m from the
        // first but 22.5 m from the second, out of its reach, so it gets half as much.
        float outside = map.LightAt(new Vector3(22.5f, 0f, 30.5f)).R;
        Assert.True(outside > 0.1f);
        Assert.Equal(2f * outside, between, 3);
        Assert.Equal(Color.Black, map.LightAt(new Vector3(-5f, 0f, 30f)));

        // The texture holds light over the map's scale; the outermost texels stay dark so nothing off the map is lit.
        map.AddPool(new Vector3(0f, 0f, 0f), 10f, warm);
        var texture = map.Bake("lights");
        // The pool just added has its foot at this corner, so the texel is dark only because the
        // edge is kept dark.
        Assert.Equal(0, texture.Pixels[0]);
        // Row 30, column 30, at four bytes a texel: byte 12120, the red under the first lamp.
        int under = (30 * 100 + 30) * 4;
        // Light near 1 is stored as about 255 / Scale. The margin allows for rounding and for the
        // texel's centre lying a little off the lamp's foot.
        Assert.InRange(texture.Pixels[under], (int)(255f / map.Scale) - 3, (int)(255f / map.Scale) + 1);
        Assert.Equal(3, map.Pools.Count);
    }
}
