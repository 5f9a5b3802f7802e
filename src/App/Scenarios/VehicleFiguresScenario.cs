using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Platform;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>
/// Drives every car (or one) on a flat test track with scripted pedals and prints its figures: acceleration,
/// braking with ABS (and locked wheels for comparison), top speed, turning circle, parked drift and reverse speed.
/// </summary>
public sealed class VehicleFiguresScenario : IScenario
{
    public string Name => "vehicle-figures";

    public string Summary => "drive each car on a test track and print its figures [--car NAME] [--upgrades LEVEL] [--step SECONDS]";

    public int Run(ScenarioContext context)
    {
        string? only = context.Options.Get("car");
        int level = context.Options.GetInt("upgrades", 0, 0, 20);
        float step = float.TryParse(context.Options.Get("step", "0.02"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var s) ? Math.Clamp(s, 0.005f, 0.04f) : 0.02f;
        if (only is not null && CarCatalogue.Find(only) is null) return context.Fail($"no car named \"{only}\"");
        int failing = 0;
        foreach (var car in CarCatalogue.Entries)
        {
            if (only is not null && car.VehicleName != only) continue;
            var figures = Measure(car, level, step, out var faults);
            context.WriteResult(figures);
            if (faults.Count == 0) continue;
            failing++;
            context.Errors.WriteLine($"lanecraft: {car.VehicleName} misses its figures: {string.Join("; ", faults)}");
        }
        return failing == 0 ? 0 : context.Fail($"{failing} car(s) miss their figures.");
    }

    /// <summary>What every car must reach, shipped or fully upgraded.</summary>
    private static List<string> Faults(float zeroTo100, float brake100, float brake100Locked, float brake50, float brake50Locked,
        float top, float maxSetting, float topGearLimit, float turnRadius, float driftMm, float reverse, bool repeatable, bool finite)
    {
        var faults = new List<string>();
        void Need(bool ok, string what)
        {
            if (!ok) faults.Add(what);
        }
        Need(zeroTo100 > 0f && zeroTo100 <= 16f, $"0-100 in {zeroTo100:0.##} s");
        Need(brake100 is >= 34f and <= 50f, $"100-0 in {brake100:0.##} m");
        Need(brake50 is >= 9f and <= 15f, $"50-0 in {brake50:0.##} m");
        Need(brake100Locked > brake100 && brake50Locked > brake50, "a locked-wheel stop is not longer than the ABS stop");
        float limit = MathF.Min(maxSetting, topGearLimit);
        Need(MathF.Abs(top - limit) <= 0.1f * limit, $"top speed {top:0.#} km/h against a limit of {limit:0.#}");
        Need(turnRadius is >= 4f and <= 8f, $"turning radius {turnRadius:0.##} m");
        Need(driftMm < 10f, $"parked drift {driftMm:0.###} mm");
        Need(reverse is >= 15f and <= 40f, $"reverse {reverse:0.#} km/h");
        Need(repeatable, "the same inputs gave another trajectory");
        Need(finite, "a value was not finite");
        return faults;
    }

    private static object Measure(CarEntry car, int level, float step, out List<string> faults)
    {
        bool finite = true;
        var accel = Accelerate(car, level, step, ref finite);
        var again = Accelerate(car, level, step, ref finite);
        var brake100 = Brake(car, level, step, 100f, abs: true, ref finite);
        var brake100Locked = Brake(car, level, step, 100f, abs: false, ref finite);
        var brake50 = Brake(car, level, step, 50f, abs: true, ref finite);
        var brake50Locked = Brake(car, level, step, 50f, abs: false, ref finite);
        float turn = TurnRadius(car, level, step, ref finite);
        float drift = RestDrift(car, level, step, ref finite) * 1000f;
        float reverse = ReverseMax(car, level, step, ref finite);
        bool repeatable = accel.End == again.End;
        faults = Faults(accel.ZeroTo100, brake100, brake100Locked, brake50, brake50Locked, accel.TopSpeed, accel.MaxSpeedSetting,
            accel.TopGearLimit, turn, drift, reverse, repeatable, finite);
        return new
        {
            car = car.VehicleName,
            upgrades = level,
            zeroTo100s = Round(accel.ZeroTo100, 2),
            brake100To0m = Round(brake100, 2),
            brake100LockedM = Round(brake100Locked, 2),
            brake50To0m = Round(brake50, 2),
            brake50LockedM = Round(brake50Locked, 2),
            topSpeedKmh = Round(accel.TopSpeed, 1),
            maxSpeedSetting = Round(accel.MaxSpeedSetting, 1),
            topGearLimitKmh = Round(accel.TopGearLimit, 1),
            turnRadiusM = Round(turn, 2),
            restDriftMm = Round(drift, 3),
            reverseMaxKmh = Round(reverse, 1),
            repeatable,
            finite,
            meetsFigures = faults.Count == 0,
        };
    }

    private static double Round(float v, int digits) => float.IsFinite(v) ? Math.Round(v, digits) : -1;

    private readonly record struct AccelResult(float ZeroTo100, float TopSpeed, float MaxSpeedSetting, float TopGearLimit, Vector3 End);

    private static AccelResult Accelerate(CarEntry entry, int level, float step, ref bool finite)
    {
        using var track = new TestTrack(entry, level, step);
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
        return new AccelResult(zeroTo100, top, car.MaxSpeed, topGear, car.Rigid.Position);
    }

    private static float Brake(CarEntry entry, int level, float step, float from, bool abs, ref bool finite)
    {
        using var track = new TestTrack(entry, level, step);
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
        // Automatic reverse would back the car up once it stands; the stop is what is measured here.
        VehicleSettings.AutoReverse = false;
        var start = car.Rigid.Position;
        for (float t = 0f; car.Speed > 0.1f && t < 30f; t += step) track.Run(step, ref finite);
        VehicleSettings.AutoReverse = true;
        var d = car.Rigid.Position - start;
        return new Vector2(d.X, d.Z).Length();
    }

    private static float TurnRadius(CarEntry entry, int level, float step, ref bool finite)
    {
        using var track = new TestTrack(entry, level, step);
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

    private static float RestDrift(CarEntry entry, int level, float step, ref bool finite)
    {
        using var track = new TestTrack(entry, level, step);
        var car = track.Car;
        car.HandbrakeInput = 1f;
        car.KillEngine();
        track.Run(3f, ref finite);
        var start = car.Rigid.Position;
        track.Run(60f, ref finite);
        var d = car.Rigid.Position - start;
        return new Vector2(d.X, d.Z).Length();
    }

    private static float ReverseMax(CarEntry entry, int level, float step, ref bool finite)
    {
        using var track = new TestTrack(entry, level, step);
        var car = track.Car;
        VehicleSettings.AutoReverse = true;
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

    /// <summary>A fresh engine with a 20 km square of flat asphalt and one car on it.</summary>
    private sealed class TestTrack : IDisposable
    {
        private readonly GameEngine m_engine;
        private readonly HeadlessHost m_host;

        public TestTrack(CarEntry entry, int level, float step)
        {
            m_engine = new GameEngine();
            m_engine.Time.FixedDeltaTime = step;
            m_host = new HeadlessHost(m_engine, step);
            CarCatalogue.Register(m_engine);
            var ground = new GameObject(m_engine, "Track") { Layer = PhysicsLayers.Road };
            ground.Transform.Position = new Vector3(0f, -0.5f, 9000f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20000f, 1f, 20000f);
            var go = m_engine.Instantiate(entry.TemplateName, new Vector3(0f, entry.CgHeight + 0.02f, 0f), Quaternion.Identity)!;
            Car = go.GetComponent<VehicleController>()!;
            if (level > 0) Upgrades.Apply(Car, level);
        }

        public VehicleController Car { get; }

        public void Run(float seconds, ref bool finite)
        {
            int frames = Math.Max(1, (int)MathF.Round(seconds / m_host.FrameTime));
            for (int i = 0; i < frames; i++)
            {
                m_engine.Step(m_host.FrameTime);
                var p = Car.Rigid.Position;
                var v = Car.Rigid.Velocity;
                if (!float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z + Car.EngineRPM)) finite = false;
            }
        }

        public void Dispose() => m_engine.Dispose();
    }

    /// <summary>The garage's upgrade formulas, all four kinds at one level, in the order a new car gets them.</summary>
    private static class Upgrades
    {
        public static void Apply(VehicleController c, int level)
        {
            Engine(c, level);
            Transmission(c, level);
            Suspension(c, level);
            Tire(c, level);
        }

        private static void Engine(VehicleController c, int l)
        {
            float torque = c.EngineTorque * (1f + 0.1f * l);
            if (l >= 18) torque *= 1.1f;
            if (l >= 19) torque *= 1.1f;
            if (l >= 20) torque *= 1.2f;
            c.EngineTorque = MathF.Min(torque, 10000f);
            c.MaxEngineRPM *= 1f + 0.025f * l;
            c.MaxSpeed += 2f * l;
            if (c.MaxEngineRPM > 7500f) c.MaxEngineRPM = 7500f;
            if (c.MaxEngineRPM > 6500f) c.UseExhaustFlame = true;
            c.UseTurbo = l > 10;
            c.UseNOS = l == 20;
        }

        private static void Transmission(VehicleController c, int l)
        {
            c.MaxSpeed = MathF.Min(c.MaxSpeed * (1f + 0.03f * l), 400f);
            c.GearShiftingDelay = MathF.Max(c.GearShiftingDelay - 0.01f * l, 0f);
        }

        private static void Suspension(VehicleController c, int l)
        {
            float f = Math.Clamp(l / 20f, 0f, 1f);
            foreach (var w in c.AllWheelColliders)
            {
                w.Spring = 11000f + (45000f - 11000f) * f;
                w.Damper = 2000f + (4000f - 2000f) * f;
            }
            if (l > 10)
            {
                c.SteeringHelper = true;
                c.SteerHelperLinearVelStrength = c.SteerHelperAngularVelStrength = 0.025f * l;
            }
            c.ESP = l > 5;
            if (c.ESP) c.ESPStrength = 0.05f * l;
            c.TractionHelper = true;
            c.TractionHelperStrength = 0.025f * l;
        }

        private static void Tire(VehicleController c, int l)
        {
            float t = c.EngineTorque;
            c.BrakeTorque = t / 1.9f + 0.05f * l * t;
            c.ABS = l >= 6;
            if (c.ABS) c.ABSThreshold = Math.Clamp(0.1f + 0.01f * l, 0f, 1f);
            c.SteeringHelper = true;
            c.SteerHelperLinearVelStrength = c.SteerHelperAngularVelStrength = 0.05f * l;
            c.TractionHelper = true;
            c.TractionHelperStrength = 0.025f * l;
            c.TCS = l >= 16;
            if (c.TCS)
            {
                c.TCSThreshold = 0.05f;
                c.TCSStrength = 0.05f * l;
            }
        }
    }
}
