/*
 * Drives a simulated car frame by frame to check what CarGamePlugin adds to it: fuel, cancelling
 * blinkers, resets to a respawn point, ground surfaces and the siren. Tests call Build first, then
 * set inputs or teleport the car, and run frames so the plugin can react. Respawns supplies the
 * point that a reset should choose; a car put back stands at the point's height plus
 * GetPlayerHeight() plus 3. The position checks allow a small distance rather than asking for an
 * exact match.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests.Rules;

public sealed class CarGamePluginDrivingTests : RulesTest
{
    /// <summary>
    /// Looked up on every use, so it follows Car when a test replaces the car.
    /// </summary>
    private CarGamePlugin Plugin => Car.GetComponent<CarGamePlugin>()!;

    [Fact]
    public void Fuel_burns_with_engine_speed_and_throttle()
    {
        Build(plugin: true);
        Car.GasInput = 0.5f;
        double expected = Plugin.Fuel;
        for (int i = 0; i < 200; i++)
        {
            Host.RunFrames(1);
            // Repeats the burn from the values left by the frame. At 2400 rpm and half throttle
            // the tank loses 0.6 * FuelConsumption * FrameTime; the added 0.1 keeps an idling
            // engine burning.
            expected += Car.EngineRPM / -2400.0 * (Car.Throttle + 0.1) * CarGamePlugin.FuelConsumption * Host.FrameTime;
        }
        Assert.True(Car.EngineRPM > 500f);
        Assert.Equal(expected, Plugin.Fuel, 5);
        Assert.True(Plugin.Fuel < 1f);
    }

    [Fact]
    public void Braking_with_the_keys_burns_idle_fuel_and_the_tank_stays_between_empty_and_full()
    {
        Build(plugin: true);
        Plugin.Fuel = 0.99999934f;
        Car.GasInput = -1f; // the keyboard's brake
        Host.RunFrames(300);
        // The brake must not reach the burn as a negative throttle: -1 + 0.1 would turn the loss
        // into a gain and fill the tank.
        Assert.Equal(0f, Car.Throttle);
        Assert.InRange(Plugin.Fuel, 0.99, 0.99999934);

        // The setter clamps to 0..1 and turns NaN into 0, so a bad value cannot spread through
        // later sums.
        foreach (var (set, kept) in new[] { (1.5f, 1f), (-0.2f, 0f), (float.NaN, 0f), (0.4f, 0.4f) })
        {
            Plugin.Fuel = set;
            Assert.Equal(kept, Plugin.Fuel);
        }
    }

    [Fact]
    public void An_empty_tank_stops_the_engine_and_never_goes_below_zero()
    {
        Build(plugin: true);
        Host.RunFrames(2);
        // Little enough to be used up within the next two frames, so the burn itself has to stop
        // at 0.
        Plugin.Fuel = 1e-7f;
        Host.RunFrames(2);
        Assert.Equal(0f, Plugin.Fuel);
        Assert.Equal(0f, Car.FuelInput);
        Assert.False(Car.EngineRunning);
        // Further frames with the engine off must leave the tank at exactly 0.
        Host.RunFrames(10);
        Assert.Equal(0f, Plugin.Fuel);
    }

    [Theory]
    [InlineData(0.15f, 1)]
    [InlineData(0.1501f, 0)]
    public void The_low_fuel_notice_shows_at_0_15_of_a_tank_and_below(float fuel, int notices)
    {
        Build(plugin: true);
        Judge();
        Host.RunFrames(1);
        // The engine is stopped and the plugin switched off while the level is set, so burning
        // cannot carry 0.1501 down to the limit. Clearing the popups afterwards leaves only a
        // notice raised once the plugin is on again.
        Car.KillEngine();
        Plugin.Enabled = false;
        Plugin.Fuel = fuel;
        Popups.Clear();
        Plugin.Enabled = true;
        Host.RunFrames(1);
        Assert.Equal(notices, Popups.Count(p => p == (PopUpType.neutral, "FUEL LEVEL TOO LOW")));
    }

    /// <summary>
    /// For the right blinker the furthest point is the highest steering value so far: from 0.8 back
    /// to 0.35 is 0.45 and cancels, back to 0.36 is 0.44 and does not. Starting from 0, steering to
    /// -0.45 cancels as well. The left side mirrors this, and hazard lights stay on whatever the
    /// wheel does.
    /// </summary>
    [Theory]
    [InlineData(IndicatorsOn.Right, new[] { 0.8f, 0.35f }, IndicatorsOn.Off)]
    [InlineData(IndicatorsOn.Right, new[] { 0.8f, 0.36f }, IndicatorsOn.Right)]
    [InlineData(IndicatorsOn.Right, new[] { -0.45f }, IndicatorsOn.Off)]
    [InlineData(IndicatorsOn.Right, new[] { -0.44f }, IndicatorsOn.Right)]
    [InlineData(IndicatorsOn.Left, new[] { -0.9f, -0.45f }, IndicatorsOn.Off)]
    [InlineData(IndicatorsOn.Left, new[] { -0.9f, -0.46f }, IndicatorsOn.Left)]
    [InlineData(IndicatorsOn.All, new[] { 1f, -1f }, IndicatorsOn.All)]
    public void A_blinker_cancels_once_the_wheel_comes_back_045_from_its_furthest_point(IndicatorsOn blinker, float[] steering, IndicatorsOn after)
    {
        Build(plugin: true);
        // Centres the wheel for a frame before the blinker goes on, so the furthest point starts
        // at 0.
        Car.SteerInput = 0f;
        Host.RunFrames(1);
        Car.IndicatorsOn = blinker;
        Host.RunFrames(1);
        foreach (float steer in steering)
        {
            Car.SteerInput = steer;
            Host.RunFrames(1);
        }
        Assert.Equal(after, Car.IndicatorsOn);
    }

    /// <summary>
    /// Makes a single point, turned by 90 degrees so that a test can see whether the car takes over
    /// its heading. The component is added last, when the point is already in place beneath it.
    /// </summary>
    private RespawnPoints Respawns(Vector3 at)
    {
        var root = new GameObject(Engine, "RespawnPoints");
        var point = new GameObject(Engine, "Point");
        point.Transform.SetParent(root.Transform, worldPositionStays: false);
        point.Transform.SetPositionAndRotation(at, Rotations.Euler(0f, 90f, 0f));
        return root.AddComponent<RespawnPoints>();
    }

    [Fact]
    public void A_car_on_its_roof_touching_the_ground_is_reset_after_a_little_over_five_seconds()
    {
        Build(plugin: true);
        Respawns(new Vector3(20f, 0f, 20f));
        var roof = new Vector3(0f, 0.5f, 10f);
        var upsideDown = Rotations.Euler(0f, 0f, 180f);
        Car.Rigid.Teleport(roof, upsideDown);
        Host.RunFrames(1);
        // Set by hand in place of a real contact; lying upside down is not enough without it.
        Plugin.isTouchSomething = true;
        // The two runs add up to 5.2 s, so the reset has to fall between 4.9 and 5.2.
        Host.RunFor(4.9);
        Assert.True(Vector3.Distance(Car.Transform.Position, roof) < 0.1f);
        Host.RunFor(0.3);
        var expected = new Vector3(20f, Plugin.GetPlayerHeight() + 3f, 20f);
        Assert.True(Vector3.Distance(Car.Transform.Position, expected) < 0.2f, $"at {Car.Transform.Position}");
        Assert.Equal(90f, Rotations.Yaw(Car.Transform.Rotation), 1);
        // The car must be left free to move after being put back.
        Assert.False(Car.Rigid.IsKinematic);
    }

    [Fact]
    public void A_car_is_put_back_at_the_nearest_point_no_other_car_stands_on()
    {
        Build(plugin: true);
        var root = new GameObject(Engine, "RespawnPoints");
        foreach (var (name, at) in new[] { ("Taken", new Vector3(20f, 0f, 20f)), ("Free", new Vector3(-30f, 0f, 20f)) })
        {
            var point = new GameObject(Engine, name);
            point.Transform.SetParent(root.Transform, worldPositionStays: false);
            point.Transform.Position = at;
        }
        root.AddComponent<RespawnPoints>();
        // Stands about 2.2 from the point named Taken, close enough for ResetCar to pass over it
        // and use Free.
        SpawnCar(new Vector3(21f, 0f, 22f), 0f, ai: true, plugin: true);

        Plugin.ResetCar();
        var expected = new Vector3(-30f, Plugin.GetPlayerHeight() + 3f, 20f);
        Assert.True(Vector3.Distance(Car.Transform.Position, expected) < 0.2f, $"at {Car.Transform.Position}");
    }

    [Fact]
    public void A_car_in_the_air_that_touches_nothing_is_not_reset_by_the_timer()
    {
        Build(plugin: true);
        Respawns(new Vector3(20f, 0f, 20f));
        var air = new Vector3(0f, 5f, 10f);
        Car.Rigid.Teleport(air, Quaternion.Identity);
        Host.RunFor(6);
        // The timer must not even start, and the car is expected to hang at its height for the
        // whole 6 s, so nothing else moves it here.
        Assert.Equal(0f, Plugin.resetTimer);
        Assert.True(Vector3.Distance(Car.Transform.Position, air) < 0.1f);
    }

    [Fact]
    public void A_car_below_minus_30_metres_is_reset_at_the_next_frame()
    {
        Build(plugin: true);
        Respawns(new Vector3(-10f, 1f, 5f));
        // Half a metre past the limit; no contact and no waiting time are needed for this reset.
        Car.Rigid.Teleport(new Vector3(0f, -30.5f, 0f), Quaternion.Identity);
        Host.RunFrames(2);
        Assert.True(Car.Transform.Position.Y > 3f, $"at {Car.Transform.Position}");
    }

    [Fact]
    public void A_car_outside_the_drivable_area_is_put_back_on_the_nearest_lane_at_the_next_frame()
    {
        Build(plugin: true);
        Respawns(new Vector3(0f, 0f, 30f));
        // The outline lies in the ground plane, its second number being Z: X from -10 to 10, Z
        // from -10 to 50.
        Create("Area").AddComponent<DrivableArea>().SetOutline([new(-10f, -10f), new(10f, -10f), new(10f, 50f), new(-10f, 50f)]);
        var inside = new Vector3(8f, 0f, 45f);
        Car.Rigid.Teleport(inside, Quaternion.Identity);
        Host.RunFrames(2);
        // An exact comparison, as a car inside the area must not be moved at all.
        Assert.Equal(inside, Car.Transform.Position);

        // Only X has changed, from 8 to 12, which is 2 past the edge.
        Car.Rigid.Teleport(new Vector3(12f, 0f, 45f), Quaternion.Identity);
        Host.RunFrames(1);
        var expected = new Vector3(0f, Plugin.GetPlayerHeight() + 3f, 30f);
        Assert.True(Vector3.Distance(Car.Transform.Position, expected) < 0.2f, $"at {Car.Transform.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void R_puts_the_car_back_on_the_road_at_once_also_while_the_mouse_drives(bool keyboardDrives)
    {
        Build(plugin: true);
        if (GameConfig.Instance is null) Create("Config").AddComponent<GameConfig>();
        // Both settings must give the same result: R works even when the keyboard is not what
        // steers the car.
        GameConfig.Instance!.UseKeyboard = keyboardDrives;
        Respawns(new Vector3(-10f, 1f, 5f));
        Create("Keyboard").AddComponent<Lanecraft.Game.Controls.CarKeyboardInputs>();
        // Replaces the car, so Plugin below means the new car's plugin.
        Car = SpawnCar(new Vector3(3f, 0f, 3f), 0f, plugin: true);
        Engine.Input.SetKey(Lanecraft.Engine.Input.Key.R, true);
        Host.RunFrames(1);
        Assert.True(Vector3.Distance(Car.Transform.Position, new Vector3(-10f, 1f + Plugin.GetPlayerHeight() + 3f, 5f)) < 0.2f, $"at {Car.Transform.Position}");
    }

    /// <summary>
    /// Layers 0 and 1 share surface 2 and layer 2 gives 1; anything else, negative numbers
    /// included, falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    public void Terrain_layers_map_to_ground_surfaces(int layer, int surface) => Assert.Equal(surface, CarGamePlugin.TerrainSplatmapFit(layer));

    [Fact]
    public void Hazard_lights_sound_the_siren_of_a_car_that_has_one()
    {
        Build(plugin: true);
        // A plugin that already has a siren is used as it is. Otherwise a bare template is
        // registered under the expected name before InstalSiren is called.
        if (Plugin.Siren is null)
        {
            Engine.Resources.RegisterTemplate(new Template(CarGamePlugin.SirenTemplateName, e =>
            {
                var go = new GameObject(e, "Siren");
                go.AddComponent<PoliceSiren>();
                return go;
            }));
            Plugin.InstalSiren();
        }
        Car.IndicatorsOn = IndicatorsOn.All;
        Host.RunFrames(1);
        Assert.True(Plugin.SirenEnabled);
        Assert.True(Plugin.Siren!.SirenMode);
        Assert.True(Plugin.Siren.Sound!.IsPlaying, "the siren wails");
        Car.IndicatorsOn = IndicatorsOn.Off;
        Host.RunFrames(1);
        Assert.False(Plugin.Siren.SirenMode);
        Assert.False(Plugin.Siren.Sound.IsPlaying);
    }
}
