/*
 * Drives a car with plain inputs and checks how it behaves: cruise control, handbrake, indicators,
 * steering, braking, crashes, repositioning and remote control. Tests usually let the car settle
 * for a moment, set inputs, run time forward and read the rigid body or the controller. Two tests
 * need care with shared state: the trajectory test replaces the fixture's engine with its own, and
 * the announcement test subscribes to static events that it has to release again.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Tests.Cars;

public sealed class DrivingTests : CarTest
{
    [Theory]
    [InlineData("Sedan_3", 50f)]
    [InlineData("Pickup_1", 80f)]
    public void Cruise_control_holds_the_set_speed_on_the_flat(string name, float kmh)
    {
        var car = Spawn(name);
        Drive(0.5);
        car.CruiseSpeed = kmh;
        Drive(20.0);
        // After 20 s to get up to speed, each frame of the next 5 s has to stay within 2 km/h, so
        // a slow oscillation fails too.
        for (int i = 0; i < 250; i++)
        {
            Host.RunFrames(1);
            Assert.InRange(car.Speed, kmh - 2f, kmh + 2f);
        }
        car.BrakeInput = 0.5f;
        Host.RunFrames(2);
        // Touching the brake cancels cruise control by setting its speed to 0.
        Assert.Equal(0f, car.CruiseSpeed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_handbrake_holds_a_parked_car(bool engineRunning)
    {
        var car = Spawn();
        if (!engineRunning) car.KillEngine();
        car.HandbrakeInput = 1f;
        Drive(2.0);
        // The start is taken after 2 s so that settling on the springs does not count as creep.
        // Height is left out of the distance below.
        var start = car.Rigid.Position;
        Drive(30.0);
        var moved = car.Rigid.Position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.005f, $"moved {moved}");
        Assert.True(car.Rigid.Velocity.Length() < 1e-3f);
    }

    [Fact]
    public void The_indicators_blink_ninety_times_a_minute_starting_lit()
    {
        var car = Spawn();
        Drive(0.2);
        car.IndicatorsOn = IndicatorsOn.Left;
        Assert.True(car.IndicatorLampsLit);
        int flashes = 0;
        // Starts as true because the lamps are lit at once, so the first flash is not counted: 40
        // s x 1.5 = 60, less one is 59, with one either way allowed.
        bool was = true;
        for (int i = 0; i < 2000; i++)
        {
            Host.RunFrames(1);
            bool lit = car.IndicatorLampsLit;
            if (lit && !was) flashes++;
            was = lit;
        }
        // 40 s at 1.5 flashes per second, the first one already counted.
        Assert.InRange(flashes, 58, 60);
        car.IndicatorsOn = IndicatorsOn.Off;
        Host.RunFrames(1);
        Assert.False(car.IndicatorLampsLit);
        Assert.Equal(0f, car.IndicatorTimer);
        car.IndicatorsOn = IndicatorsOn.All;
        // Setting a new mode must leave the timer at 0, so blinking starts from the beginning of
        // its cycle.
        Assert.Equal(0f, car.IndicatorTimer);
    }

    [Fact]
    public void Steering_right_turns_right_and_braking_pitches_the_nose_down()
    {
        var car = Spawn();
        Drive(0.5);
        car.CruiseSpeed = 40f;
        Drive(6.0);
        car.SteerInput = 0.3f;
        Drive(1.0);
        // With Y up and Z forward, a positive turn about Y swings the nose towards +X, which is
        // right.
        Assert.True(car.Rigid.AngularVelocity.Y > 0.1f);
        car.SteerInput = 0f;
        Drive(2.0);
        car.BrakeInput = 1f;
        Drive(0.4);
        var forward = Vector3.Transform(Vector3.UnitZ, car.Rigid.Rotation);
        Assert.True(forward.Y < -0.005f, $"nose dives under braking: {forward.Y}");
    }

    [Fact]
    public void The_same_inputs_give_the_same_trajectory()
    {
        // Builds a complete world of its own, so nothing carries over from one run to the next
        // except static state.
        Vector3 Run()
        {
            using var engine = new GameEngine();
            engine.Time.FixedDeltaTime = 0.02f;
            Lanecraft.Content.Cars.CarCatalogue.Register(engine);
            var ground = new GameObject(engine, "Track");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
            var car = engine.Instantiate("GameCars/Police_1", new Vector3(0f, 0.6f, 0f), Quaternion.Identity)!.GetComponent<VehicleController>()!;
            var host = new HeadlessHost(engine, 0.02f);
            car.GasInput = 1f;
            host.RunFor(4.0);
            car.SteerInput = 0.6f;
            car.HandbrakeInput = 1f;
            host.RunFor(1.0);
            car.HandbrakeInput = 0f;
            car.SteerInput = -0.4f;
            host.RunFor(4.0);
            // Adds the velocity times 1000 so that a tiny difference shows: 0.001 m/s becomes 1 m.
            // The result is a fingerprint of the run, not a place.
            return car.Rigid.Position + car.Rigid.Velocity * 1000f;
        }
        // One engine is live per process, so the fixture's has to go before Run creates another.
        Engine.Dispose();
        var a = Run();
        var b = Run();
        // Exact equality on purpose; a tolerance would hide the small differences that grow over a
        // longer drive.
        Assert.Equal(a, b);
    }

    [Fact]
    public void The_player_car_is_announced_and_its_crashes_reported()
    {
        var spawned = new List<VehicleController>();
        var crashes = new List<string>();
        Action<VehicleController> onSpawn = spawned.Add;
        // Kept in a variable because removing a handler needs the same delegate; a second lambda
        // with the same text would not match.
        Action<VehicleController, Collision> onCrash = (_, c) => crashes.Add(c.GameObject.Name);
        VehicleController.OnPlayerSpawned += onSpawn;
        VehicleController.OnPlayerCollision += onCrash;
        try
        {
            var wall = new GameObject(Engine, "Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 30f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
            var car = Spawn();
            Drive(0.1);
            Assert.Equal(new[] { car }, spawned);
            car.GasInput = 1f;
            Drive(8.0);
            Assert.Contains("Wall", crashes);
            // The wall is 1 m thick around z = 30, so its near face is at 29.5.
            Assert.True(car.Rigid.Position.Z < 29.5f, "no tunnelling through the wall");
        }
        finally
        {
            // The events are static, so handlers left behind would go on collecting cars and
            // crashes from later tests.
            VehicleController.OnPlayerSpawned -= onSpawn;
            VehicleController.OnPlayerCollision -= onCrash;
        }
    }

    [Fact]
    public void A_car_put_back_on_the_road_stays_where_it_was_put()
    {
        var car = Spawn();
        car.HandbrakeInput = 1f;
        Drive(2.0);
        // What the game's car reset does: stop, make kinematic, move, release.
        car.Rigid.Velocity = Vector3.Zero;
        car.Rigid.AngularVelocity = Vector3.Zero;
        car.Rigid.IsKinematic = true;
        // The car is released about a metre above its resting height and drops, so the check at
        // the end compares X and Z only.
        var target = new Vector3(40f, 0.55f + 1f, 25f);
        car.Transform.SetPositionAndRotation(target, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        // One frame passes while the body is still kinematic, so the move is taken up before
        // physics gets hold of it again.
        Host.RunFrames(1);
        car.Rigid.IsKinematic = false;
        Drive(3.0);
        var p = car.Rigid.Position;
        Assert.True(new Vector2(p.X - target.X, p.Z - target.Z).Length() < 0.05f, $"ended at {p}");
    }

    [Fact]
    public void A_network_copy_keeps_the_gear_and_direction_it_is_given()
    {
        var car = Spawn();
        car.ExternalController = true;
        car.CanControl = false;
        Drive(0.5);
        car.CurrentGear = 2;
        car.ChangingGear = true;
        car.GasInput = 0.3f;
        Drive(2.0);
        // Two seconds with the gas on and a shift flagged must not alter the gear, since the
        // values come from outside and the car's own gearbox has to leave them alone.
        Assert.Equal(2, car.CurrentGear);
        car.Direction = -1;
        // Direction and gear are tied together: -1 selects gear -1, and 1 goes back to gear 0, not
        // to the earlier gear 2.
        Assert.Equal(-1, car.CurrentGear);
        car.Direction = 1;
        Assert.Equal(0, car.CurrentGear);
    }
}
