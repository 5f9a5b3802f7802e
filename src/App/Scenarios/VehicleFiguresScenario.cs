/*
 * Puts each chosen car through a fixed set of test drives and fails the run if a figure falls
 * outside its limits. Run reads the options and loops over the catalogue, Measure makes the drives
 * with CarTestDrive and builds the result line, and Faults compares the raw figures with the
 * limits and returns a text for each miss. A car with faults doesn't stop the loop: the misses are
 * counted and decide the exit code at the end.
 */
using Lanecraft.Content.Cars;
using Lanecraft.Game.Vehicle;

namespace Lanecraft.App;

/// <summary>
/// Drives every car (or one) on a flat test track with scripted pedals and prints its figures: acceleration,
/// braking with ABS (and locked wheels for comparison), top speed, turning circle, parked drift and reverse speed.
/// </summary>
public sealed class VehicleFiguresScenario : IScenario
{
    public string Name => "vehicle-figures";

    public string Summary => "drive each car on a test track and print its figures [--car NAME] [--levels E,T,S,T | --upgrades LEVEL] [--step SECONDS]";

    public int Run(ScenarioContext context)
    {
        string? only = context.Options.GetChoice("car", CarCatalogue.Entries.Select(c => c.VehicleName).ToArray(), "car");
        var levels = Levels(context.Options);
        // Text that is not a number falls back to 0.02 without an error, and a number outside the
        // range is pulled to its nearest end: 0.1 becomes 0.04.
        float step = float.TryParse(context.Options.Get("step", "0.02"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var s) ? Math.Clamp(s, 0.005f, 0.04f) : 0.02f;
        int failing = 0;
        foreach (var car in CarCatalogue.Entries)
        {
            if (only is not null && car.VehicleName != only) continue;
            var figures = Measure(car, levels, step, out var faults);
            // Written before the faults are looked at, so a failing car's figures are printed too.
            context.WriteResult(figures);
            if (faults.Count == 0) continue;
            failing++;
            context.Errors.WriteLine($"lanecraft: {car.VehicleName} misses its figures: {string.Join("; ", faults)}");
        }
        return failing == 0 ? 0 : context.Fail($"{failing} car(s) miss their figures.");
    }

    /// <summary>
    /// The levels to drive at: --levels gives engine, transmission, suspension and tyres (as the showroom does),
    /// --upgrades L all four at L; 0 or neither drives the car as it left the factory.
    /// </summary>
    private static UpgradeLevels? Levels(CommandLine options)
    {
        // When --levels is given, --upgrades is not read at all.
        if (options.Get("levels") is { } text)
        {
            var parts = text.Split(',');
            var values = new int[4];
            // This check has to come before the loop, which indexes four parts and would run past
            // the end of a shorter list.
            if (parts.Length != 4) throw new CommandLineException($"Option --levels takes four levels E,T,S,T from 1 to 20, not \"{text}\".");
            for (int i = 0; i < 4; i++)
            {
                // NumberStyles.None accepts digits only, so a sign or a space is refused:
                // "5,5,5,5" passes and "5, 5, 5, 5" does not.
                if (!int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out values[i])
                    || values[i] is < UpgradeLevels.Min or > UpgradeLevels.Max)
                    throw new CommandLineException($"Option --levels takes four levels E,T,S,T from 1 to 20, not \"{text}\".");
            }
            return new UpgradeLevels(values[0], values[1], values[2], values[3]);
        }
        int level = options.GetInt("upgrades", 0, 0, UpgradeLevels.Max);
        // Null stands for the factory car and is printed as "factory"; it is a separate case from
        // four levels at the minimum.
        return level == 0 ? null : new UpgradeLevels(level, level, level, level);
    }

    /// <summary>What every car must reach, shipped or fully upgraded.</summary>
    private static List<string> Faults(float zeroTo100, float brake100, float brake100Locked, float brake50, float brake50Locked,
        float top, float maxSetting, float topGearLimit, float turnRadius, float driftMm, float reverse, bool repeatable, bool finite)
    {
        var faults = new List<string>();
        // Collects each miss instead of stopping at the first, so one run shows all that is wrong
        // with a car. The conditions state what must hold, and comparisons with NaN are false, so
        // a NaN figure counts as a miss.
        void Need(bool ok, string what)
        {
            if (!ok) faults.Add(what);
        }
        Need(zeroTo100 > 0f && zeroTo100 <= 16f, $"0-100 in {zeroTo100:0.##} s");
        Need(brake100 is >= 34f and <= 50f, $"100-0 in {brake100:0.##} m");
        Need(brake50 is >= 9f and <= 15f, $"50-0 in {brake50:0.##} m");
        // The locked-wheel stop must be strictly longer at both speeds; an equal distance at
        // either one is a fault.
        Need(brake100Locked > brake100 && brake50Locked > brake50, "a locked-wheel stop is not longer than the ABS stop");
        // The lower of the two limits is the one the car can reach. With a setting of 180 and a
        // top gear good for 170, the limit is 170 and a top speed from 153 to 187 passes.
        float limit = MathF.Min(maxSetting, topGearLimit);
        Need(MathF.Abs(top - limit) <= 0.1f * limit, $"top speed {top:0.#} km/h against a limit of {limit:0.#}");
        Need(turnRadius is >= 4f and <= 8f, $"turning radius {turnRadius:0.##} m");
        Need(driftMm < 10f, $"parked drift {driftMm:0.###} mm");
        Need(reverse is >= 15f and <= 40f, $"reverse {reverse:0.#} km/h");
        Need(repeatable, "the same inputs gave another trajectory");
        Need(finite, "a value was not finite");
        return faults;
    }

    private static object Measure(CarEntry car, UpgradeLevels? levels, float step, out List<string> faults)
    {
        // The one flag goes by reference through all the drives, so it starts as true and a drive
        // that meets a bad value has to clear it.
        bool finite = true;
        var accel = CarTestDrive.Accelerate(car, levels, step, ref finite);
        // A second run with the same inputs, used only to compare its end state with the first.
        // The comparison below is exact, with no tolerance, so anything that varies between runs
        // shows up as a fault.
        var again = CarTestDrive.Accelerate(car, levels, step, ref finite);
        float brake100 = CarTestDrive.Brake(car, levels, step, 100f, abs: true, ref finite);
        float brake100Locked = CarTestDrive.Brake(car, levels, step, 100f, abs: false, ref finite);
        float brake50 = CarTestDrive.Brake(car, levels, step, 50f, abs: true, ref finite);
        float brake50Locked = CarTestDrive.Brake(car, levels, step, 50f, abs: false, ref finite);
        float turn = CarTestDrive.TurnRadius(car, levels, step, ref finite);
        // Turned into millimetres here because the limit in Faults and the printed value are both
        // in that unit: 0.004 becomes 4, under the limit of 10.
        float drift = CarTestDrive.RestDrift(car, levels, step, ref finite) * 1000f;
        float reverse = CarTestDrive.ReverseMax(car, levels, step, ref finite);
        bool repeatable = accel.End == again.End;
        // The arguments are mostly floats passed by position, so two swapped ones would still
        // compile and be checked against the wrong limits. The unrounded values are passed, so
        // rounding for print can't push a figure over a limit.
        faults = Faults(accel.ZeroTo100, brake100, brake100Locked, brake50, brake50Locked, accel.TopSpeed, accel.MaxSpeedSetting,
            accel.TopGearLimit, turn, drift, reverse, repeatable, finite);
        // The showroom texts are built from the same measurements, with the ABS stop as the
        // braking distance, so they can be compared with the raw figures on the same line.
        var shown = new ShowroomFigures(accel.ZeroTo100, accel.TopSpeed, brake100);
        return new
        {
            car = car.VehicleName,
            levels = levels?.ToString() ?? "factory",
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
            showroom = new { zeroTo100 = shown.ZeroTo100Text, topSpeed = shown.TopSpeedText, brake100To0 = shown.Brake100To0Text },
        };
    }

    /// <summary>
    /// Infinity and NaN are printed as -1. That happens only in the output, since Faults has
    /// already judged the value itself.
    /// </summary>
    private static double Round(float v, int digits) => float.IsFinite(v) ? Math.Round(v, digits) : -1;
}
