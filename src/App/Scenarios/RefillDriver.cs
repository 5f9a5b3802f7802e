/*
 * Scripts one refuelling stop as a small state machine that runs inside the car's input script.
 * Take lays out two point paths, in to the pump and out again, and hooks Drive to the wheel; Drive
 * then moves through arriving, standing and leaving. The stage is not stored as such but follows
 * from whether m_in has arrived and which of the NaN fields have been filled. Result judges the
 * run from the fuel readings and the flag that Drive left behind.
 */
using System.Numerics;
using Lanecraft.Content.City;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>
/// Comes down the ring road with a nearly empty tank, turns into the filling station, stops by a pump, switches
/// the engine off and waits while the tank fills; then starts up and drives out by the other driveway.
/// </summary>
public sealed class RefillDriver : IFreeRideDriver
{
    private const float LowTank = 0.1f;
    private const float Filling = 10f;
    private PointDriver? m_in;
    private PointDriver? m_out;
    private RefillZone? m_zone;
    /// <summary>
    /// NaN means "not yet" in these three fields. Drive fills each of them once, and a comparison
    /// with NaN is false, so tests against m_stoppedAt fail until the car has stopped.
    /// </summary>
    private float m_fuelBefore = float.NaN;
    private float m_fuelAfter = float.NaN;
    private float m_stoppedAt = float.NaN;
    private bool m_flowedWithEngineOn;

    public string? Car => null;

    public int Traffic => 0;

    public float Seconds => 60f;

    /// <summary>
    /// Has to run before Drive, which uses both paths without a null check; the script is therefore
    /// assigned last.
    /// </summary>
    public void Take(FreeRideRun run)
    {
        m_zone = run.Engine.FindObjectOfType<RefillZone>();
        var edge = new CityEdge(new CityLayout(City1Plan.Create()));
        var (x0, _, x1, _) = edge.Lot;
        float pumpLane = (x0 + x1) / 2f + 3f;
        // Sorted by falling Z because the car comes down the road toward lower Z: it meets the
        // first driveway as its way in and leaves by the second.
        var ways = edge.Driveways.OrderByDescending(d => d.Z).ToList();
        var entry = ways[0];
        var exit = ways[1];
        run.Plugin.Fuel = LowTank;
        run.Place(new Vector3(-1.75f, 0f, entry.Z + 40f), 180f);
        m_in = new PointDriver([new(-1.75f, 0f, entry.Z + 12f), entry with { X = entry.X + 3f }, entry with { X = pumpLane + 2f, Z = entry.Z - 3f },
            new(pumpLane, 0f, entry.Z - 8f), new(pumpLane, 0f, (entry.Z + exit.Z) / 2f - 2f)], 18f);
        m_out = new PointDriver([new(pumpLane, 0f, exit.Z + 2f), exit with { X = exit.X + 1f }, new(-1.75f, 0f, exit.Z - 10f), new(-1.75f, 0f, exit.Z - 30f)], 18f);
        run.Wheel.Script = (car, _) => Drive(run, car);
    }

    private void Drive(FreeRideRun run, VehicleController car)
    {
        if (!m_in!.Arrived)
        {
            m_in.Drive(car);
            return;
        }
        // Entered once, on the first call after arrival. The fuel is read at the moment the engine
        // is cut, so what the drive in burned does not count against the fill.
        if (float.IsNaN(m_stoppedAt))
        {
            car.KillEngine();
            m_stoppedAt = run.Seconds;
            m_fuelBefore = run.Plugin.Fuel;
        }
        car.HandbrakeInput = 1f;
        if (run.Seconds < m_stoppedAt + Filling) return;
        // The NaN test makes this a single event: the level is taken before the starter is used,
        // and later calls only wait for EngineRunning.
        if (!car.EngineRunning && !car.EngineStarting && float.IsNaN(m_fuelAfter))
        {
            m_fuelAfter = run.Plugin.Fuel;
            car.StartEngine();
            return;
        }
        if (!car.EngineRunning) return;
        // Latched with |=, so a single call that sees fuel flowing after the restart is enough to
        // fail the run.
        m_flowedWithEngineOn |= m_zone is { Filling: true };
        m_out!.Drive(car);
    }

    /// <summary>
    /// Stays true until the way out is finished, also while m_out is still null.
    /// </summary>
    public bool Step(FreeRideRun run) => !(m_out?.Arrived ?? false);

    public bool ShotReady(FreeRideRun run, string shot) => m_zone is { Filling: true } && run.Seconds > m_stoppedAt + 3f;

    public object Result(FreeRideRun run, out string? failure)
    {
        float expected = Filling * RefillZone.FillPerSecond;
        // The order matters: without the first test, a missing reading would make the difference
        // NaN, which is not greater than 0.02 and would pass the amount check.
        failure = float.IsNaN(m_fuelAfter) ? "the car never stopped at the pumps"
            : !run.Popups.Contains("KILL AN ENGINE") ? "the station never said to switch the engine off"
            : MathF.Abs(m_fuelAfter - m_fuelBefore - expected) > 0.02f ? $"the tank rose by {m_fuelAfter - m_fuelBefore:0.000}, not {expected:0.000}, in {Filling} s"
            : m_flowedWithEngineOn ? "fuel flowed with the engine running"
            : null;
        return new
        {
            driver = "refill",
            seconds = Math.Round(run.Seconds, 2),
            fuelBefore = Math.Round(m_fuelBefore, 4),
            fuelAfter = Math.Round(m_fuelAfter, 4),
            fuelLeaving = Math.Round(run.Plugin.Fuel, 4),
            popups = run.Popups,
        };
    }
}
