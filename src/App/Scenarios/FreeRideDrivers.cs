using System.Numerics;
using Lanecraft.Content.City;
using Lanecraft.Engine;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>Someone at the wheel in the free-ride scenario: where it starts, what it does each frame, what it reports.</summary>
public interface IFreeRideDriver
{
    /// <summary>The car it drives best, or null for the player's own.</summary>
    string? Car { get; }

    int Traffic { get; }

    float Seconds { get; }

    void Take(FreeRideRun run);

    /// <summary>Called after every frame; false once the driver is done.</summary>
    bool Step(FreeRideRun run);

    /// <summary>Whether the picture a --shot of that name wants is on the screen now.</summary>
    bool ShotReady(FreeRideRun run, string shot);

    /// <summary>The result line; <paramref name="failure"/> says what went wrong when the drive did not show what it should.</summary>
    object Result(FreeRideRun run, out string? failure);
}

/// <summary>What the drivers share: the engine, the player's car, the clock of the drive, and the popups seen.</summary>
public sealed class FreeRideRun(GameEngine engine, VehicleController car)
{
    public GameEngine Engine { get; } = engine;

    public VehicleController Car { get; } = car;

    public CarGamePlugin Plugin => Car.GamePlugin()!;

    /// <summary>Seconds of play since the driver took the wheel.</summary>
    public float Seconds { get; set; }

    public List<string> Popups { get; } = new();

    public ScriptedWheel Wheel => Car.GetComponent<ScriptedWheel>() ?? Car.GameObject.AddComponent<ScriptedWheel>();

    /// <summary>Puts the car at a place, heading (degrees) and speed, at rest or moving.</summary>
    public void Place(Vector3 at, float heading, float kmh = 0f)
    {
        var rotation = Rotations.Euler(0f, heading, 0f);
        Car.Rigid.Teleport(at + new Vector3(0f, Plugin.GetPlayerHeight() + 0.1f, 0f), rotation);
        Car.Rigid.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);
        Car.Rigid.AngularVelocity = Vector3.Zero;
    }
}

public static class FreeRideDrivers
{
    private static readonly Dictionary<string, Func<IFreeRideDriver>> s_drivers = new(StringComparer.Ordinal)
    {
        ["coins"] = static () => new CoinsDriver(),
        ["drift"] = static () => new DriftDriver(),
        ["refill"] = static () => new RefillDriver(),
        ["idle"] = static () => new IdleFreeRideDriver(),
    };

    public static IEnumerable<string> Names => s_drivers.Keys;

    public static IFreeRideDriver? Create(string name) => s_drivers.TryGetValue(name, out var make) ? make() : null;
}

/// <summary>Stands where free ride put the car, engine running, handbrake on: for looking at the city.</summary>
public sealed class IdleFreeRideDriver : IFreeRideDriver
{
    public string? Car => null;

    public int Traffic => 30;

    public float Seconds => 10f;

    public void Take(FreeRideRun run) => run.Wheel.Script = static (car, _) => car.HandbrakeInput = 1f;

    public bool Step(FreeRideRun run) => true;

    public bool ShotReady(FreeRideRun run, string shot) => true;

    public object Result(FreeRideRun run, out string? failure)
    {
        failure = null;
        return new { driver = "idle", seconds = Math.Round(run.Seconds, 2) };
    }
}

/// <summary>
/// The autopilot takes the car to the nearest coins in turn, a few at a time through the traffic, for the time
/// set. Then the clock runs on with the game paused until every coin taken has come back.
/// </summary>
public sealed class CoinsDriver : IFreeRideDriver
{
    private const int CoinsPerLeg = 5;

    /// <summary>Frames of a tenth of a second while the clock runs on: a coin looks every 60th frame, so it is seen back within 6 s.</summary>
    private const float ReturnCheckFrame = 0.1f;
    private readonly List<Coin> m_coins = new();
    private readonly HashSet<Coin> m_unreachable = new();
    private readonly Dictionary<Coin, float> m_taken = new();
    private readonly Dictionary<Coin, double> m_takenAt = new();
    private readonly Dictionary<Coin, double> m_returnedAfter = new();
    private Autopilot? m_autopilot;
    private int m_goldBefore;

    public string? Car => null;

    public int Traffic => 30;

    public float Seconds => 90f;

    public void Take(FreeRideRun run)
    {
        run.Engine.FindObjectsOfType(m_coins);
        m_goldBefore = GameConfig.Gold;
        run.Plugin.Seatbelt = true;
        // The same start every time (free ride picks one at random): the south side of the ring, heading east.
        run.Place(new Vector3(30f, 0f, -1.75f), 90f);
        m_autopilot = run.Car.GameObject.AddComponent<Autopilot>();
        NextLeg(run);
    }

    public bool Step(FreeRideRun run)
    {
        foreach (var coin in m_coins)
        {
            if (coin.Collected && m_taken.TryAdd(coin, run.Seconds)) m_takenAt[coin] = run.Engine.Time.UnscaledTime;
        }
        if (m_autopilot!.Finished) NextLeg(run);
        return true;
    }

    /// <summary>With the game paused the real-time clock runs on; each coin taken comes back 600 s after it was taken.</summary>
    public void WaitForReturns(GameEngine engine, HeadlessHost host)
    {
        float frame = host.FrameTime;
        engine.Time.TimeScale = 0f;
        host.FrameTime = ReturnCheckFrame;
        var draw = engine.Draw;
        engine.Draw = null;
        for (int i = 0; i < 700 / ReturnCheckFrame && m_returnedAfter.Count < m_taken.Count; i++)
        {
            host.RunFrames(1);
            foreach (var (coin, at) in m_takenAt)
            {
                if (!coin.Collected && !m_returnedAfter.ContainsKey(coin)) m_returnedAfter[coin] = engine.Time.UnscaledTime - at;
            }
        }
        engine.Draw = draw;
        host.FrameTime = frame;
        engine.Time.TimeScale = 1f;
    }

    public bool ShotReady(FreeRideRun run, string shot) => true;

    public object Result(FreeRideRun run, out string? failure)
    {
        int gold = GameConfig.Gold;
        var returns = m_taken.OrderBy(t => t.Value).Select(t => new
        {
            coin = t.Key.Name,
            takenAt = Math.Round(t.Value, 2),
            returnedAfter = m_returnedAfter.TryGetValue(t.Key, out double after) ? Math.Round(after, 1) : (double?)null,
        }).ToList();
        failure = m_taken.Count == 0 ? "the car took no coin"
            : gold - m_goldBefore != m_taken.Count ? $"{m_taken.Count} coins taken but gold went from {m_goldBefore} to {gold}"
            : returns.Any(r => r.returnedAfter is not (> Coin.OfflineReturnSeconds and < Coin.OfflineReturnSeconds + 60 * ReturnCheckFrame + 1)) ? "a coin did not come back 600 s after it was taken"
            : null;
        return new
        {
            driver = "coins",
            seconds = Math.Round(run.Seconds, 2),
            coins = m_taken.Count,
            perMinute = Math.Round(m_taken.Count / MathF.Max(run.Seconds, 1f) * 60f, 1),
            goldBefore = m_goldBefore,
            goldAfter = gold,
            returns,
        };
    }

    /// <summary>Plans a drive through the nearest coins still out, each next one taken from the one before, the ones ahead first.</summary>
    private void NextLeg(FreeRideRun run)
    {
        var network = run.Engine.FindObjectOfType<RoadNetwork>()!;
        var from = run.Car.Transform.Position;
        var heading = run.Car.Transform.Forward;
        var leg = new List<Coin>();
        while (leg.Count < CoinsPerLeg)
        {
            Coin? best = null;
            float bestScore = float.MaxValue;
            foreach (var coin in m_coins)
            {
                if (coin.Collected || leg.Contains(coin) || m_unreachable.Contains(coin)) continue;
                // Straight-line distance, with a long way round added for a coin behind or on a lane the other way.
                var to = coin.Transform.Position - from;
                var (coinLane, coinS) = RoutePlanner.Locate(network, coin.Transform.Position);
                bool opposite = Vector3.Dot(network.Lanes[coinLane].Path.DirectionAt(coinS), heading) < -0.5f;
                float score = to.Length() + (Vector3.Dot(to, heading) < 0f ? 200f : 0f) + (opposite ? 200f : 0f);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = coin;
                }
            }
            if (best is null) break;
            leg.Add(best);
            var (lane, s) = RoutePlanner.Locate(network, best.Transform.Position);
            heading = network.Lanes[lane].Path.DirectionAt(s);
            from = best.Transform.Position;
        }
        while (leg.Count > 0)
        {
            var points = leg.Select(c => c.Transform.Position with { Y = 0f }).ToList();
            try
            {
                m_autopilot!.Drive(run.Car.Transform.Position, points.GetRange(0, points.Count - 1), points[^1]);
                return;
            }
            catch (InvalidOperationException)
            {
                m_unreachable.Add(leg[^1]);
                leg.RemoveAt(leg.Count - 1);
            }
        }
    }
}

/// <summary>
/// Sport_1 flung through the wide crossroad of Market and Station Avenues: up to 55 km/h eastbound, a tug of the
/// handbrake with the wheel turned left, then a little gas and the wheel against the spin to slide round into
/// Station Avenue, and the brakes. Each drift's score, multiplier and the XP it paid are reported.
/// </summary>
public sealed class DriftDriver : IFreeRideDriver
{
    private readonly List<(float Score, int Multiplier, int Paid)> m_drifts = new();
    private DriftManager? m_drift;
    private int m_xpBefore;
    private float m_done = float.NaN;

    public string? Car => "Sport_1";

    public int Traffic => 0;

    public float Seconds => 45f;

    public void Take(FreeRideRun run)
    {
        m_drift = run.Engine.FindObjectOfType<DriftManager>();
        if (m_drift is not null) m_drift.OnDriftEnded += (score, multiplier, paid) => m_drifts.Add((score, multiplier, paid));
        m_xpBefore = GameConfig.XP;
        run.Place(new Vector3(128f, 0f, 108.25f), 90f, 30f);
        run.Wheel.Script = Drive;
    }

    private void Drive(VehicleController car, float t)
    {
        var p = car.Transform.Position;
        float heading = Rotations.Yaw(car.Transform.Rotation);
        float kmh = car.Speed;
        car.HandbrakeInput = 0f;
        car.BrakeInput = 0f;
        switch (Phase(p, t))
        {
            case 0:
                // Eastbound up to speed, on the lane.
                car.SteerInput = PointDriver.Steer(car, new Vector3(p.X + 25f, 0f, 108.25f) - p);
                car.GasInput = kmh < 55f ? 1f : 0f;
                break;
            case 1:
                car.SteerInput = -0.8f;
                car.GasInput = 0.2f;
                car.HandbrakeInput = 1f;
                break;
            case 2:
                // A little gas to keep her sliding, the wheel turned towards north and against the spin.
                car.GasInput = 0.3f;
                car.SteerInput = Math.Clamp(Maths.DeltaAngle(heading, 0f) / 40f - car.Rigid.AngularVelocity.Y * 0.4f, -1f, 1f);
                break;
            default:
                car.SteerInput = PointDriver.Steer(car, new Vector3(221.75f, 0f, p.Z + 20f) - p);
                car.GasInput = 0f;
                car.BrakeInput = kmh > 1f ? 0.6f : 0f;
                car.HandbrakeInput = kmh <= 1f ? 1f : 0f;
                break;
        }
    }

    private float m_flick = float.NaN;

    private int Phase(Vector3 p, float t)
    {
        if (float.IsNaN(m_flick))
        {
            if (p.X < 199f) return 0;
            m_flick = t;
        }
        float since = t - m_flick;
        if (since < 0.35f) return 1;
        if (since < 2.6f) return 2;
        return 3;
    }

    public bool Step(FreeRideRun run)
    {
        if (float.IsNaN(m_done) && !float.IsNaN(m_flick) && m_drifts.Count > 0 && m_drift is { InDrift: false }) m_done = run.Seconds;
        return float.IsNaN(m_done) || run.Seconds < m_done + 1.5f;
    }

    public bool ShotReady(FreeRideRun run, string shot) => m_drift is { InDrift: true, CurrentScore: > 30f, canvasGroup.Alpha: >= 0.99f };

    public object Result(FreeRideRun run, out string? failure)
    {
        int xp = GameConfig.XP;
        failure = m_drifts.Count == 0 ? "no drift was scored"
            : !m_drifts.Exists(d => d.Score > DriftManager.PayAbove) ? "no drift scored above 20"
            : m_drifts.Exists(d => d.Paid != (d.Score > DriftManager.PayAbove ? (int)d.Score : 0)) ? "a drift was paid against the rule (its whole score above 20, nothing up to 20)"
            : xp - m_xpBefore != m_drifts.Sum(d => d.Paid) ? $"XP went from {m_xpBefore} to {xp}, not by what the drifts paid"
            : null;
        return new
        {
            driver = "drift",
            car = Car,
            seconds = Math.Round(run.Seconds, 2),
            drifts = m_drifts.Select(d => new { score = Math.Round(d.Score, 1), multiplier = d.Multiplier, xpPaid = d.Paid }).ToList(),
            xpBefore = m_xpBefore,
            xpAfter = xp,
        };
    }
}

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
    private float m_fuelBefore = float.NaN;
    private float m_fuelAfter = float.NaN;
    private float m_stoppedAt = float.NaN;
    private bool m_flowedWithEngineOn;

    public string? Car => null;

    public int Traffic => 0;

    public float Seconds => 60f;

    public void Take(FreeRideRun run)
    {
        m_zone = run.Engine.FindObjectOfType<RefillZone>();
        var edge = new CityEdge(new CityLayout(City1Plan.Create()));
        var (x0, _, x1, _) = edge.Lot;
        float pumpLane = (x0 + x1) / 2f + 3f;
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
        if (float.IsNaN(m_stoppedAt))
        {
            car.KillEngine();
            m_stoppedAt = run.Seconds;
            m_fuelBefore = run.Plugin.Fuel;
        }
        car.HandbrakeInput = 1f;
        if (run.Seconds < m_stoppedAt + Filling) return;
        if (!car.EngineRunning && !car.EngineStarting && float.IsNaN(m_fuelAfter))
        {
            m_fuelAfter = run.Plugin.Fuel;
            car.StartEngine();
            return;
        }
        if (!car.EngineRunning) return;
        m_flowedWithEngineOn |= m_zone is { Filling: true };
        m_out!.Drive(car);
    }

    public bool Step(FreeRideRun run) => !(m_out?.Arrived ?? false);

    public bool ShotReady(FreeRideRun run, string shot) => m_zone is { Filling: true } && run.Seconds > m_stoppedAt + 3f;

    public object Result(FreeRideRun run, out string? failure)
    {
        float expected = Filling * RefillZone.FillPerSecond;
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
