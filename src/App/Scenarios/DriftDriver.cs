using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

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
