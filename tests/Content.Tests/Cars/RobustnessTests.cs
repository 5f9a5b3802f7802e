/*
 * Pushes the car to extremes and checks that the simulation holds: huge torque, drops, a wall at
 * 100 km/h and a handbrake flick. Values are checked on each frame where a brief failure could
 * pass unseen, and after a settling time where the end state counts. Limits carry a small margin,
 * since springs and contacts do not come to rest at an exact number.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Tests.Cars;

public sealed class RobustnessTests : CarTest
{
    public static TheoryData<string, float, float, bool> Extremes => new()
    {
        // car, torque factor, gas (2 = nitrous), boost
        { "Sedan_3", 4.4f, 1f, false },
        { "Police_1", 4.4f, 2f, true },
        { "Sport_1", 10f, 2f, true },
    };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void Huge_torque_stays_finite_and_the_limiter_holds(string name, float torque, float gas, bool boost)
    {
        var car = Spawn(name);
        car.EngineTorque *= torque;
        // Set by hand so that the limit checked below does not depend on the car.
        car.MaxEngineRPM = 7500f;
        car.UseNOS = true;
        car.TCS = false;
        Drive(0.5);
        car.GasInput = gas;
        car.BoostInput = boost ? 2.5f : 1f;
        float maxRpm = 0f, fastest = 0f;
        for (int i = 0; i < 1000; i++)
        {
            Host.RunFrames(1);
            maxRpm = MathF.Max(maxRpm, car.EngineRPM);
            fastest = MathF.Max(fastest, car.Speed);
            var p = car.Rigid.Position;
            // NaN or infinity in any term carries into the sum, so one test covers them all, and
            // the message names the first bad step.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z + car.EngineRPM + car.Speed), $"step {i}");
        }
        // Allows 30 percent of overshoot, up to 9750 rpm.
        Assert.True(maxRpm <= 7500f * 1.3f, $"max rpm {maxRpm}");
        // Without traction control a rear-driven car may spin, but it gets going first.
        Assert.True(fastest > 80f, $"fastest {fastest}");
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.5f)]
    public void A_drop_settles_on_the_springs_and_stays_put(float height)
    {
        var entry = Lanecraft.Content.Cars.CarCatalogue.Find("Sedan_3")!;
        // Instantiated directly because Spawn has a fixed height just above rest.
        var go = Engine.Instantiate(entry.TemplateName, new Vector3(0f, entry.CgHeight + height, 0f), Quaternion.Identity)!;
        var car = go.GetComponent<VehicleController>()!;
        // Two frames are 0.04 s of falling, too short to reach the ground even from the lower
        // height, so the wheels must still be in the air.
        Host.RunFrames(2);
        Assert.All(car.AllWheelColliders, w => Assert.False(w.IsGrounded));
        Drive(2.0);
        Assert.All(car.AllWheelColliders, w => Assert.True(w.IsGrounded));
        // At rest the body has to sit at the catalogue's centre of gravity height, to within 5 mm.
        Assert.InRange(car.Rigid.Position.Y, entry.CgHeight - 0.005f, entry.CgHeight + 0.005f);
        // The landing may shuffle it a little; then it stands still.
        Drive(4.0);
        var settled = car.Rigid.Position;
        // Measured from the settled position, so the shuffle on landing is not held against the
        // car.
        Drive(5.0);
        var moved = car.Rigid.Position - settled;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.001f, $"moved {moved}");
        Assert.True(car.Rigid.Velocity.Length() < 1e-3f);
    }

    [Fact]
    public void A_wall_at_100_kmh_stops_the_car_without_letting_it_through()
    {
        var wall = new GameObject(Engine, "Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 20f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);
        var car = Spawn();
        Drive(0.5);
        car.SetSpeed(100f);
        Drive(2.0);
        var entry = Lanecraft.Content.Cars.CarCatalogue.Find("Sedan_3")!;
        float toFront = entry.Wheelbase * (1f - entry.FrontWeight), toRear = entry.Wheelbase - toFront;
        // The body's position is its centre of gravity, so this finds the middle between the axles
        // and adds half the length. With a 2.6 m wheelbase and 0.55 of the weight in front,
        // toFront is 1.17 and toRear 1.43, which puts the middle 0.13 m behind the centre of
        // gravity.
        float nose = car.Rigid.Position.Z + (toFront - toRear) * 0.5f + entry.Shape.Length * 0.5f;
        // The near face of the wall is at 19.5; the nose may sink in by 2 cm.
        Assert.True(nose < 19.5f + 0.02f, $"nose at {nose}");
        Assert.True(float.IsFinite(car.Rigid.Position.Y));
    }

    [Fact]
    public void A_handbrake_flick_at_speed_makes_the_rear_slide()
    {
        var car = Spawn("Police_1");
        car.ESP = false;
        Drive(0.5);
        car.CruiseSpeed = 60f;
        Drive(8.0);
        car.CruiseSpeed = 0f;
        car.SteerInput = 1f;
        car.HandbrakeInput = 1f;
        bool drifted = false;
        // Stops at the first drifting frame, so the angle below is read at that moment and not
        // after the slide has ended. The limit is 2 s.
        for (int i = 0; i < 100 && !drifted; i++)
        {
            Host.RunFrames(1);
            drifted = car.DriftingNow;
        }
        Assert.True(drifted);
        Assert.True(car.DriftAngle > 12f / 90f);
    }
}
