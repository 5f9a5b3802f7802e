/*
 * Measures what stability control (ESP) and traction control (TCS) change by driving the same
 * manoeuvre with the aid off and then on. A local function in each test spawns a car, raises its
 * torque so that the tyres can be overpowered, records the worst value over a number of frames and
 * removes the car. The bounds for the two runs lie well apart, so a test fails both when the aid
 * does nothing and when the car would not have slipped anyway.
 */
using System.Numerics;

namespace Lanecraft.Content.Tests.Cars;

public sealed class AssistTests : CarTest
{
    [Theory]
    [InlineData("Police_1")]
    [InlineData("Pickup_1")]
    public void Stability_control_catches_a_powered_slide_that_spins_the_car_without_it(string name)
    {
        float Peak(bool esp)
        {
            var car = Spawn(name);
            car.ESP = esp;
            car.TCS = false;
            car.EngineTorque *= 2f;
            Drive(0.5);
            car.CruiseSpeed = 50f;
            Drive(8.0);
            car.CruiseSpeed = 0f;
            car.SteerInput = 0.3f;
            car.GasInput = 1f;
            float peak = 0f;
            for (int i = 0; i < 300; i++)
            {
                Host.RunFrames(1);
                var v = car.Rigid.Velocity;
                var forward = Vector3.Transform(Vector3.UnitZ, car.Rigid.Rotation);
                var right = Vector3.Transform(Vector3.UnitX, car.Rigid.Rotation);
                // Angle between the direction of travel and the car's long axis: 5 m/s sideways
                // with 5 m/s forwards gives 45 degrees. Taking the absolute forward part keeps the
                // result within 0 to 90, so rolling straight backwards counts as 0. Below 3 m/s
                // the direction is too unsteady to use.
                if (v.Length() > 3f) peak = MathF.Max(peak, MathF.Abs(MathF.Atan2(Vector3.Dot(v, right), MathF.Abs(Vector3.Dot(v, forward)))) * 180f / MathF.PI);
            }
            // The frame after Destroy lets the removal take effect before the next run spawns a
            // car on the same spot.
            Engine.Destroy(car.GameObject);
            Host.RunFrames(1);
            return peak;
        }
        Assert.True(Peak(esp: false) > 45f, "without stability control it spins");
        Assert.True(Peak(esp: true) < 30f, "with it the slide is caught");
    }

    [Fact]
    public void Traction_control_keeps_the_driven_wheels_near_the_grip_peak_under_full_throttle()
    {
        float Worst(bool tcs)
        {
            var car = Spawn("Police_1");
            car.TCS = tcs;
            car.EngineTorque *= 3f;
            Drive(0.5);
            car.GasInput = 1f;
            // Past the clutch take-up of the launch, where the slip flickers at walking pace.
            Drive(1.5);
            float worst = 0f;
            for (int i = 0; i < 100; i++)
            {
                Host.RunFrames(1);
                worst = MathF.Max(worst, MathF.Max(car.AllWheelColliders[2].SlipRatio, car.AllWheelColliders[3].SlipRatio));
            }
            Engine.Destroy(car.GameObject);
            Host.RunFrames(1);
            return worst;
        }
        float without = Worst(false), with = Worst(true);
        Assert.True(without > 1f, $"without: {without}");
        // The bound comes to 0.4, against more than 1 without the aid.
        Assert.True(with < 2f * 0.15f + 0.1f, $"with: {with}");
    }
}
