using System.Numerics;
using Lanecraft.Game.Vehicle;

namespace Lanecraft.Content.Cars;

/// <summary>
/// The drives a car's figures come from, each on a fresh <see cref="TestTrack"/> with scripted pedals. The same
/// inputs give the same figures on any thread, so the showroom and the figures scenario agree to the digit.
/// </summary>
public static class CarTestDrive
{
    public const float DefaultStep = 0.02f;

    public readonly record struct Acceleration(float ZeroTo100, float TopSpeed, float MaxSpeedSetting, float TopGearLimit, Vector3 End);

    /// <summary>What the showroom shows beside a car at these levels.</summary>
    public static ShowroomFigures Showroom(CarEntry car, UpgradeLevels levels)
    {
        bool finite = true;
        var accel = Accelerate(car, levels, DefaultStep, ref finite);
        float brake = Brake(car, levels, DefaultStep, 100f, abs: true, ref finite);
        return finite ? new ShowroomFigures(accel.ZeroTo100, accel.TopSpeed, brake) : new ShowroomFigures(float.NaN, float.NaN, float.NaN);
    }

    /// <summary>Full throttle from rest until the speed stops rising: the time to 100 km/h and the top speed.</summary>
    public static Acceleration Accelerate(CarEntry entry, UpgradeLevels? levels, float step, ref bool finite)
    {
        using var track = new TestTrack(entry, levels, step);
        var car = track.Car;
        track.Run(1f, ref finite);
        car.GasInput = 1f;
        float t = 0f, zeroTo100 = float.NaN, top = 0f, lastTop = 0f, sinceRise = 0f;
        while (t < 150f && sinceRise < 6f)
        {
            track.Run(step, ref finite);
            t += step;
            if (float.IsNaN(zeroTo100) && car.Speed >= 100f) zeroTo100 = t;
            top = MathF.Max(top, car.Speed);
            if (top > lastTop + 0.2f)
            {
                lastTop = top;
                sinceRise = 0f;
            }
            else sinceRise += step;
        }
        float topGear = car.MaxEngineRPM * MathF.PI / 30f / (car.GearRatios[^1] * car.FinalDrive) * car.AllWheelColliders[0].Radius * 3.6f;
        return new Acceleration(zeroTo100, top, car.MaxSpeed, topGear, car.Rigid.Position);
    }

    /// <summary>The distance a full stop takes from <paramref name="from"/> km/h, with ABS or with it off.</summary>
    public static float Brake(CarEntry entry, UpgradeLevels? levels, float step, float from, bool abs, ref bool finite)
    {
        using var track = new TestTrack(entry, levels, step);
        var car = track.Car;
        track.Run(1f, ref finite);
        // Run up, then hold the speed exactly on cruise control so the stop starts from it.
        car.GasInput = 1f;
        for (float t = 0f; car.Speed < from - 3f && t < 60f; t += step) track.Run(step, ref finite);
        car.GasInput = 0f;
        car.CruiseSpeed = from;
        track.Run(6f, ref finite);
        car.ABS = abs;
        car.GasInput = 0f;
        car.BrakeInput = 1f;
        // The stop ends within a step of standing still, long before a held brake would engage reverse.
        var start = car.Rigid.Position;
        for (float t = 0f; car.Speed > 0.1f && t < 30f; t += step) track.Run(step, ref finite);
        var d = car.Rigid.Position - start;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>The radius of the circle driven at 20 km/h on full lock.</summary>
    public static float TurnRadius(CarEntry entry, UpgradeLevels? levels, float step, ref bool finite)
    {
        using var track = new TestTrack(entry, levels, step);
        var car = track.Car;
        track.Run(1f, ref finite);
        // Up to speed in a straight line first, then full lock held at that speed.
        car.CruiseSpeed = 20f;
        track.Run(8f, ref finite);
        car.SteerInput = 1f;
        track.Run(8f, ref finite);
        float sum = 0f;
        int n = 0;
        for (float t = 0f; t < 4f; t += step)
        {
            track.Run(step, ref finite);
            float yaw = MathF.Abs(car.Rigid.AngularVelocity.Y);
            var v = car.Rigid.Velocity;
            if (yaw > 1e-3f)
            {
                sum += new Vector2(v.X, v.Z).Length() / yaw;
                n++;
            }
        }
        return n > 0 ? sum / n : float.NaN;
    }

    /// <summary>How far (m) a parked car with the handbrake on and the engine off creeps in a minute.</summary>
    public static float RestDrift(CarEntry entry, UpgradeLevels? levels, float step, ref bool finite)
    {
        using var track = new TestTrack(entry, levels, step);
        var car = track.Car;
        car.HandbrakeInput = 1f;
        car.KillEngine();
        track.Run(3f, ref finite);
        var start = car.Rigid.Position;
        track.Run(60f, ref finite);
        var d = car.Rigid.Position - start;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>The fastest the car backs up with the brake held from rest (automatic reverse, which every car shares, must be on).</summary>
    public static float ReverseMax(CarEntry entry, UpgradeLevels? levels, float step, ref bool finite)
    {
        using var track = new TestTrack(entry, levels, step);
        var car = track.Car;
        track.Run(1f, ref finite);
        car.BrakeInput = 1f;
        float slowest = 0f;
        for (float t = 0f; t < 25f; t += step)
        {
            track.Run(step, ref finite);
            slowest = MathF.Min(slowest, car.Speed);
        }
        return -slowest;
    }
}
