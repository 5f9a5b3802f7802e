using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>
/// Drives a physical car in the tracks of an unseen lead: a traffic autopilot that plans the legal lanes of a
/// route and keeps every rule (lights, stop lines, limits, giving way). The car steers for a point a little way
/// along the lead's tracks and works the pedals to keep a short gap behind it; at the finish it closes the gap
/// and stands on the handbrake.
/// </summary>
public sealed class RouteFollower : Component
{
    private const float CrumbSpacing = 0.5f;
    private const float MaxLead = 14f;

    private readonly List<Vector3> m_crumbs = new();
    // The lead's blinker at each crumb, so the car signals where the lead signalled.
    private readonly List<TurnSignal> m_signals = new();
    private int m_next;
    private GameObject? m_ghost;
    private Autopilot? m_lead;
    private VehicleController? m_car;

    public bool LeadFinished => m_lead?.Finished ?? false;

    /// <summary>Plans the route from the start through the gates to the finish and starts the lead; throws when it cannot be driven.</summary>
    public void Follow(Vector3 start, IReadOnlyList<Vector3> gates, Vector3 finish)
    {
        m_car = GetComponent<VehicleController>();
        if (m_ghost.IsAlive()) Engine.Destroy(m_ghost);
        m_ghost = new GameObject(Engine, "Lead of " + GameObject.Name);
        m_lead = m_ghost.AddComponent<Autopilot>();
        m_lead.Drive(start, gates, finish);
        m_crumbs.Clear();
        m_signals.Clear();
        m_signals.Add(TurnSignal.Off);
        m_next = 0;
        m_crumbs.Add(Flat(Transform.Position));
    }

    protected override void OnDestroy()
    {
        if (m_ghost.IsAlive()) Engine.Destroy(m_ghost);
    }

    protected override void OnFixedUpdate()
    {
        var car = m_car;
        var lead = m_lead?.Agent;
        if (car is null || lead is null) return;
        var ghost = Flat(lead.Position);
        if (Vector3.Distance(ghost, m_crumbs[^1]) >= CrumbSpacing)
        {
            m_crumbs.Add(ghost);
            m_signals.Add(lead.Indicator);
        }

        var pos = Flat(Transform.Position);
        var forward = Flat(Transform.Forward);
        // Crumbs behind the car are done with.
        while (m_next < m_crumbs.Count - 1 && Vector3.Dot(m_crumbs[m_next] - pos, forward) < 0.5f) m_next++;
        car.IndicatorsOn = (IndicatorsOn)m_signals[m_next];

        float v = car.Speed / 3.6f;
        float gap = Gap(pos, ghost);
        if (gap > MaxLead && lead.Speed > v) lead.Speed = MathF.Max(v, 0f);

        var aim = Aim(pos, ghost, Math.Clamp(3.5f + 0.45f * MathF.Abs(v), 4f, 12f));
        var local = Transform.InverseTransformDirection(aim - pos);
        float reach = MathF.Max(local.Length(), 1f);
        float steer = MathF.Atan2(2f * 2.6f * local.X, reach * reach) * Maths.Rad2Deg;
        car.SteerInput = Math.Clamp(steer / MathF.Max(car.SteerAngle, 1f), -1f, 1f);

        bool parked = lead.Finished;
        float wanted = parked ? 0f : 2f + 0.6f * lead.Speed;
        float target = MathF.Max(0f, MathF.Min(lead.Speed + 0.5f * (gap - wanted), lead.Speed + 3f));
        if (parked) target = MathF.Min(target, MathF.Max(0f, gap - 0.3f) * 0.6f);
        float error = target - v;
        if (target < 0.3f && v < 0.3f)
        {
            car.GasInput = 0f;
            car.BrakeInput = 0f;
            car.HandbrakeInput = 1f;
        }
        else
        {
            car.HandbrakeInput = 0f;
            car.GasInput = Math.Clamp(0.35f * error + 0.08f, 0f, 1f);
            car.BrakeInput = v < 0.3f ? 0f : Math.Clamp(-0.4f * error, 0f, 1f);
            if (error > -0.5f && car.BrakeInput > 0f) car.GasInput = 0f;
        }
        if (car.IsReversing && target > 0.3f) car.ChangeGear(1);
    }

    /// <summary>How far along the tracks the lead is ahead of the car.</summary>
    private float Gap(Vector3 pos, Vector3 ghost)
    {
        float d = Vector3.Distance(pos, m_crumbs[m_next]);
        for (int i = m_next; i < m_crumbs.Count - 1; i++) d += Vector3.Distance(m_crumbs[i], m_crumbs[i + 1]);
        return d + Vector3.Distance(m_crumbs[^1], ghost);
    }

    /// <summary>The point a given distance along the tracks ahead of the car (the lead itself when nearer).</summary>
    private Vector3 Aim(Vector3 pos, Vector3 ghost, float distance)
    {
        var from = pos;
        for (int i = m_next; i < m_crumbs.Count; i++)
        {
            float step = Vector3.Distance(from, m_crumbs[i]);
            if (step >= distance) return from + (m_crumbs[i] - from) * (distance / step);
            distance -= step;
            from = m_crumbs[i];
        }
        float last = Vector3.Distance(from, ghost);
        if (last > distance && last > 1e-3f) return from + (ghost - from) * (distance / last);
        // Nearer than the look-ahead: keep aiming past the lead along its heading.
        return ghost + Flat(m_lead!.Agent.Forward) * MathF.Max(distance - last, 1f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
