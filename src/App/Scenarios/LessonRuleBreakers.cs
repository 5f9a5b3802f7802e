using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>Keeps to the lights and the lanes but never signals and drives 12 km/h over every limit; belted in.</summary>
public sealed class CarelessLessonDriver : ILessonDriver
{
    public bool MeansToFinish => true;

    public void Take(VehicleController car, Route route)
    {
        if (car.GetComponent<CarGamePlugin>() is { } plugin) plugin.Seatbelt = true;
        new AutopilotLessonDriver().Take(car, route);
        // Added after the autopilot, so it has the last word on the blinker and the pace.
        if (car.GetComponent<CarelessHabits>() is null) car.GameObject.AddComponent<CarelessHabits>();
    }
}

/// <summary>Unbelted, never signals, runs every red light and stop line at 60 km/h over the limit, on the oncoming lane wherever there is one.</summary>
public sealed class RecklessLessonDriver : ILessonDriver
{
    public bool MeansToFinish => false;

    public void Take(VehicleController car, Route route)
    {
        if (car.GetComponent<CarGamePlugin>() is { } plugin) plugin.Seatbelt = false;
        var gates = new Vector3[route.Pairs.Count];
        for (int i = 0; i < gates.Length; i++) gates[i] = route.Pairs[i].B.Position;
        var driving = car.GetComponent<RecklessDriving>() ?? car.GameObject.AddComponent<RecklessDriving>();
        driving.Drive(route.Start.Position, gates, route.Finish.Position);
    }
}

/// <summary>The careless driver's habits on top of the autopilot: the blinker stays off and the pace is 12 km/h over the limit.</summary>
public sealed class CarelessHabits : Component
{
    public const float OverLimit = 12f;

    private Autopilot? m_lead;
    private RoadNetwork? m_network;

    protected override void OnFixedUpdate()
    {
        var car = GetComponent<VehicleController>();
        if (car is null) return;
        car.IndicatorsOn = IndicatorsOn.Off;
        m_lead ??= GetComponent<Autopilot>();
        m_network ??= Engine.FindObjectOfType<RoadNetwork>();
        if (m_lead is null || m_network is null) return;
        var agent = m_lead.Agent;
        float limit = m_network.Lanes[agent.Lane].SpeedLimit;
        agent.SpeedFactor = (limit + OverLimit) / limit;
    }
}

/// <summary>
/// Drives the lanes of a route straight through: along the planned lanes and crossroads, shifted onto the
/// oncoming lane wherever one runs alongside, at the limit plus 60 km/h, slowing only enough to make the turns.
/// </summary>
public sealed class RecklessDriving : Component
{
    public const float OverLimit = 60f;
    private const float Spacing = 2f;
    private const float Braking = 7f;

    private readonly List<Vector3> m_line = new();
    private readonly List<float> m_speeds = new();
    private int m_next;
    private float m_stuck;
    private float m_backing;

    public void Drive(Vector3 start, IReadOnlyList<Vector3> gates, Vector3 finish)
    {
        var network = Engine.FindObjectOfType<RoadNetwork>() ?? throw new InvalidOperationException("the reckless driver needs a road network");
        var (plan, startS) = RoutePlanner.Plan(network, start, gates, finish);
        m_line.Clear();
        m_speeds.Clear();
        m_next = 0;
        float s = startS;
        for (int i = 0; i < plan.Lanes.Length; i++)
        {
            var lane = network.Lanes[plan.Lanes[i]];
            bool last = i == plan.Lanes.Length - 1;
            LaneConnector? connector = null;
            if (!last)
            {
                foreach (var c in lane.Connectors)
                {
                    if (c.TargetLane == plan.Lanes[i + 1]) connector = c;
                }
            }
            // This driver does not stop at the finish: it drives on through the crossroads after it.
            if (last && lane.Connectors.Length > 0) connector = lane.Connectors[0];
            float end = connector is not null ? lane.Length : last ? plan.FinishDistance : MathF.Min(s + 10f, lane.Length);
            float fast = (lane.SpeedLimit + OverLimit) / 3.6f;
            for (float d = s; d < end; d += Spacing) Add(LanePointAt(network, lane, d), fast);
            if (connector is not null)
            {
                foreach (var p in connector.Points) Add(p.Position, connector.MaxSpeed * 1.3f);
                s = 0f;
                if (last) DriveOn(network, connector.TargetLane, 6);
            }
            else if (!last)
            {
                s = MathF.Min(network.Lanes[plan.Lanes[i + 1]].Path.Project(lane.Path.PositionAt(end), out _) + 10f, network.Lanes[plan.Lanes[i + 1]].Length);
            }
        }
        // Brake in time for the bends.
        for (int i = m_speeds.Count - 2; i >= 0; i--)
        {
            float d = Vector3.Distance(m_line[i], m_line[i + 1]);
            m_speeds[i] = MathF.Min(m_speeds[i], MathF.Sqrt(m_speeds[i + 1] * m_speeds[i + 1] + 2f * Braking * d));
        }
    }

    /// <summary>Lanes past the finish: along each lane and through its first crossroad path, for a number of lanes.</summary>
    private void DriveOn(RoadNetwork network, int laneIndex, int lanes)
    {
        for (int k = 0; k < lanes; k++)
        {
            var lane = network.Lanes[laneIndex];
            float fast = (lane.SpeedLimit + OverLimit) / 3.6f;
            for (float d = 0f; d < lane.Length; d += Spacing) Add(LanePointAt(network, lane, d), fast);
            if (lane.Connectors.Length == 0) return;
            var connector = lane.Connectors[k % lane.Connectors.Length];
            foreach (var p in connector.Points) Add(p.Position, connector.MaxSpeed * 1.3f);
            laneIndex = connector.TargetLane;
        }
    }

    private void Add(Vector3 p, float speed)
    {
        m_line.Add(new Vector3(p.X, 0f, p.Z));
        m_speeds.Add(speed);
    }

    /// <summary>A point of the lane, moved across onto the oncoming lane when one runs alongside, away from the lane's ends.</summary>
    private static Vector3 LanePointAt(RoadNetwork network, Lane lane, float d)
    {
        var p = lane.Path.PositionAt(d);
        if (d < 12f || lane.Length - d < 12f) return p;
        var dir = lane.Path.DirectionAt(d);
        var left = Vector3.Normalize(new Vector3(-dir.Z, 0f, dir.X));
        var across = p + left * 3.5f;
        var other = network.FindNearest(across, lanesOnly: true);
        if (other.Lane < 0 || other.Lane == lane.Index) return p;
        var path = network.Lanes[other.Lane].Path;
        float s = path.Project(across, out float distanceSquared);
        return distanceSquared < 2.25f && Vector3.Dot(path.DirectionAt(s), dir) < 0f ? across : p;
    }

    protected override void OnFixedUpdate()
    {
        var car = GetComponent<VehicleController>();
        if (car is null || m_line.Count == 0) return;
        // A lesson car waits with its engine off for a new player; this driver turns the key.
        if (!car.EngineRunning) car.StartEngine();
        car.IndicatorsOn = IndicatorsOn.Off;
        var pos = new Vector3(Transform.Position.X, 0f, Transform.Position.Z);
        var forward = Transform.Forward;
        forward = new Vector3(forward.X, 0f, forward.Z);
        // Points passed are done with; a car knocked round does not skip the rest of the route.
        while (m_next < m_line.Count - 1 && Vector3.Dot(m_line[m_next] - pos, forward) < 0.5f && Vector3.DistanceSquared(m_line[m_next], pos) < 64f) m_next++;
        float v = car.Speed / 3.6f;
        float look = Math.Clamp(4f + 0.5f * MathF.Abs(v), 5f, 22f);
        int aimAt = m_next;
        while (aimAt < m_line.Count - 1 && Vector3.Distance(m_line[aimAt], pos) < look) aimAt++;
        var local = Transform.InverseTransformDirection(m_line[aimAt] - pos);
        float reach = MathF.Max(local.Length(), 1f);
        float steer = MathF.Atan2(2f * 2.6f * local.X, reach * reach) * Maths.Rad2Deg;
        car.SteerInput = Math.Clamp(steer / MathF.Max(car.SteerAngle, 1f), -1f, 1f);
        bool done = m_next >= m_line.Count - 1;
        float target = done ? 0f : m_speeds[m_next];
        // Wedged against a car or a wall: back off a little with the wheel the other way, then go again.
        m_stuck = target > 3f && MathF.Abs(v) < 1f && m_backing <= 0f ? m_stuck + Time.DeltaTime : 0f;
        if (m_stuck > 1.5f) m_backing = 1.5f;
        if (m_backing > 0f)
        {
            m_backing -= Time.DeltaTime;
            if (!car.IsReversing) car.ChangeGear(-1);
            car.SteerInput = -car.SteerInput;
            car.GasInput = 0.6f;
            car.BrakeInput = 0f;
            car.HandbrakeInput = 0f;
            return;
        }
        float error = target - v;
        car.HandbrakeInput = done && v < 0.5f ? 1f : 0f;
        car.GasInput = Math.Clamp(0.5f * error + 0.2f, 0f, 1f);
        car.BrakeInput = error < -1f ? Math.Clamp(-0.3f * error, 0f, 1f) : 0f;
        if (car.BrakeInput > 0f) car.GasInput = 0f;
        if (car.IsReversing) car.ChangeGear(1);
    }
}
