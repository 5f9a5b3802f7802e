using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Traffic;

namespace Lanecraft.App;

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
