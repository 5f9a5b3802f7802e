/*
 * Exercises the components that follow the sky's sun, the clock or the main camera: night
 * renderers, day and night textures, clouds, the sun flare and traffic light glows. A test builds
 * its objects, places the sun or camera, then runs frames or seconds through Host. Switches,
 * textures and flares look at the world at intervals, so their tests often assert twice, just
 * before a check is due and just after it.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Environment;

namespace Lanecraft.Game.Tests.Environment;

public sealed class DayNightTests : EnvironmentTest
{
    private MeshRenderer Renderer(string name = "Windows")
    {
        var renderer = Create(name).AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh(name);
        return renderer;
    }

    /// <summary>
    /// Frames count from 0, so the first single frame is the check at the start. RunUntilFrame(120)
    /// stops after frame 119, when the old state must still hold; one more frame runs the check.
    /// The same pair of steps repeats at 240.
    /// </summary>
    [Fact]
    public void Night_renderers_follow_the_sky_at_the_start_and_every_120th_frame_only()
    {
        var sky = CreateSky(sunAltitude: -10f);
        var lamps = Renderer();
        var switcher = Create("NightLights").AddComponent<EnableRendererAtNight>();
        switcher.Renderers.Add(lamps);
        // The light the lamps throw on the road goes with them: no pool under a dark lamp by day.
        var pools = switcher.Lamps = Create("StreetLights").AddComponent<GroundLightMap>();
        Host.RunFrames(1);
        Assert.True(lamps.Enabled);
        Assert.True(pools.Enabled);

        // Dawn at frame 10: the lamps go out at frame 120, not before.
        RunUntilFrame(10);
        SetSun(sky, 5f);
        RunUntilFrame(120);
        Assert.True(lamps.Enabled);
        Host.RunFrames(1);
        Assert.False(lamps.Enabled);
        Assert.False(pools.Enabled);

        // Dusk with the sky gone and a new one in charge: the new sky is looked up at the next check.
        Engine.DestroyImmediate(sky.GameObject);
        CreateSky(sunAltitude: -1f);
        RunUntilFrame(240);
        Assert.False(lamps.Enabled);
        Host.RunFrames(1);
        Assert.True(lamps.Enabled);
    }

    [Fact]
    public void A_night_switch_with_nothing_to_switch_removes_itself_five_frames_after_it_starts()
    {
        CreateSky();
        var switcher = Create("Empty").AddComponent<EnableRendererAtNight>();
        Host.RunFrames(5);
        Assert.False(switcher.IsDestroyed);
        Host.RunFrames(1);
        Assert.True(switcher.IsDestroyed);
    }

    [Fact]
    public void A_material_takes_its_self_lit_night_picture_at_night_and_keeps_one_picture_loaded()
    {
        int built = 0;
        Engine.Resources.RegisterFactory("Textures/WindowsDay", () => new Texture("Day" + ++built, 4, 4));
        Engine.Resources.RegisterFactory("Textures/WindowsNight", () => new Texture("Night" + ++built, 4, 4));
        var sky = CreateSky(sunAltitude: 20f);
        var material = new Material("Mobile/Diffuse");
        var change = Create("Facade").AddComponent<DayNightTexturesChange>();
        change.Material = material;
        change.DayTexturesName = "WindowsDay";
        change.NightTexturesName = "WindowsNight";
        Host.RunFrames(1);
        var day = material.MainTexture!;
        Assert.StartsWith("Day", day.Name);
        Assert.Equal(DayNightTexturesChange.DayShader, material.ShaderName);

        // The sun sets after frame 0, but the next check comes at frame 60, so until then the
        // material must hold the very same day picture.
        SetSun(sky, -4f);
        RunUntilFrame(60);
        Assert.Same(day, material.MainTexture);
        Host.RunFrames(1);
        Assert.True(change.isNightTextures);
        Assert.StartsWith("Night", material.MainTexture!.Name);
        Assert.Equal(DayNightTexturesChange.NightShader, material.ShaderName);
        Assert.True(day.Unloaded);

        // Back to day: the night picture goes and a fresh day picture is built.
        var night = material.MainTexture;
        SetSun(sky, 4f);
        // Frame 120 is the next check after 60; stopping with 121 next includes it.
        RunUntilFrame(121);
        Assert.False(change.isNightTextures);
        Assert.True(night.Unloaded);
        Assert.NotSame(day, material.MainTexture);
        Assert.False(material.MainTexture!.Unloaded);
    }

    [Fact]
    public void Clouds_swing_between_clear_and_overcast_with_real_time()
    {
        var sky = CreateSky();
        sky.GameObject.AddComponent<Lanecraft.Game.Environment.CloudCoverageChange>();
        Host.RunFor(2f);
        double t = Engine.Time.UnscaledTime;
        Host.RunFrames(1);
        // The clock is read before the frame runs, so one frame time is added to match what the
        // component sees. Coverage is (sin(t / 100) + 1) / 2, which starts at 0.5.
        Assert.Equal((MathF.Sin((float)((t + Host.FrameTime) / 100.0)) + 1f) * 0.5f, sky.CloudCoverage, 4);
        Engine.Time.TimeScale = 0f;
        // 50π is about 157 s. With the 2 s already run, sin(1.59) is about 0.9998, so coverage
        // ends just under 1.
        Host.RunFor(50f * MathF.PI);
        Assert.True(sky.CloudCoverage > 0.98f, "a quarter period later (paused or not) the sky is overcast");
    }

    [Theory]
    [InlineData(-2.9f, true)]
    [InlineData(-3f, false)]
    public void The_sun_flare_takes_the_light_colour_and_goes_out_3_degrees_below_the_horizon(float altitude, bool shown)
    {
        var sky = CreateSky(sunAltitude: 40f);
        var flare = Create("Sun").AddComponent<LensFlare>();
        flare.Color = Color.Black;
        flare.GameObject.AddComponent<SunFlare>();
        Host.RunFor(1.05f);
        Assert.True(flare.Enabled);
        Assert.Equal(sky.LightColor, flare.Color);

        SetSun(sky, altitude);
        // Half a second after the sun moves no check has come yet, so the flare is still lit; 0.6
        // s later the new altitude has counted. At exactly -3 degrees the flare is already out.
        Host.RunFor(0.5f);
        Assert.True(flare.Enabled);
        Host.RunFor(0.6f);
        Assert.Equal(shown, flare.Enabled);
    }

    [Theory]
    [InlineData(149f, true)]
    [InlineData(150f, false)]
    public void A_traffic_light_glows_only_near_the_camera(float distance, bool shown)
    {
        var camera = CreateMainCamera(Vector3.Zero);
        var flare = Create("Flare").AddComponent<LensFlare>();
        flare.Transform.Position = new Vector3(0f, 0f, distance);
        // Starting in the opposite state proves that the component sets it.
        flare.Enabled = !shown;
        flare.GameObject.AddComponent<TrafficLightLensFlare>();
        Host.RunFor(0.9f);
        Assert.Equal(!shown, flare.Enabled);
        Host.RunFor(0.2f);
        Assert.Equal(shown, flare.Enabled);

        // Without a main camera the glows are left as they are.
        Engine.DestroyImmediate(camera.GameObject);
        // Either distance would flip the glow if it were still measured: 500 m for a lit one, 10 m
        // for a dark one.
        flare.Transform.Position = new Vector3(0f, 0f, shown ? 500f : 10f);
        Host.RunFor(3f);
        Assert.Equal(shown, flare.Enabled);
    }

    [Fact]
    public void A_traffic_lights_glow_shrinks_with_its_distance_to_a_spark()
    {
        CreateMainCamera(Vector3.Zero);
        var flare = Create("Flare").AddComponent<LensFlare>();
        flare.Brightness = 0.1f;
        flare.GameObject.AddComponent<TrafficLightLensFlare>();
        float At(float distance)
        {
            flare.Transform.Position = new Vector3(0f, 0f, distance);
            Host.RunFor(1.1f);
            return flare.Brightness;
        }
        Assert.Equal(0.1f, At(5f), 4);
        Assert.Equal(0.1f * 64f / 1024f, At(32f), 4); // a quarter of the size at four times the distance
        // The square law, (8 / 140)², would give about 0.003, so the floor of 0.04 applies.
        Assert.Equal(0.1f * 0.04f, At(140f), 4);
        // Full brightness returns, so it is worked out from the starting value, not from the last
        // dimmed one.
        Assert.Equal(0.1f, At(3f), 4);
    }
}
