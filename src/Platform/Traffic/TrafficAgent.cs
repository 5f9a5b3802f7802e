using Lanecraft.Engine;
using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// One computer driver on the road network: where it is (lane or connector and the distance along it), how
/// fast it goes, and the decisions of a careful driver: keep the limit and slow for bends, keep a gap to what
/// is ahead, stop for red and (when it can) for amber, stop at stop lines, give way, never block a crossroad,
/// change lanes when asked or when its plan needs it. Without a plan it turns at random at every crossroad.
/// </summary>
public sealed class TrafficAgent
{
    public const float ComfortBrake = 3f;

    public const float HardBrake = 8f;
    public const float Acceleration = 2.5f;
    public const float SafetyGap = 2.5f;
    public const float LaneChangeRate = 1.2f;

    private uint m_random;
    private LaneConnector? m_claim;
    private bool m_claimEntered;
    private float m_targetSpeed;
    private int m_planIndex;
    private int m_wantedLane = -1;

    public TrafficAgent(int seed = 1) => m_random = Seed(seed);

    public int Lane { get; private set; }

    /// <summary>-1 while on the lane, else the connector of <see cref="Lane"/> the car is on.</summary>
    public int Connector { get; private set; } = -1;

    /// <summary>Metres along the current lane or connector.</summary>
    public float Distance { get; private set; }

    /// <summary>m/s.</summary>
    public float Speed { get; set; }

    /// <summary>Metres right of the path's middle (a lane change or parking in progress).</summary>
    public float LateralOffset { get; private set; }

    public Vector3 Position { get; private set; }

    public Vector3 Forward { get; private set; } = Vector3.UnitZ;

    public float HalfLength { get; set; } = 2.3f;

    public float HalfWidth { get; set; } = 0.95f;

    /// <summary>The share of the speed limit this driver keeps to.</summary>
    public float SpeedFactor { get; set; } = 1f;

    /// <summary>The connector this car will take at the end of its lane (-1 when there is none).</summary>
    public int NextConnector { get; private set; } = -1;

    public TurnSignal Indicator { get; private set; }

    /// <summary>It came to a halt at its lane's stop line.</summary>
    public bool StoppedAtLine { get; private set; }

    public DrivePlan? Plan { get; private set; }

    /// <summary>The plan's end is reached: the car stands at the finish.</summary>
    public bool Finished { get; private set; }

    /// <summary>Crossroads entered while their light was red.</summary>
    public int RedLightsRun { get; private set; }

    public bool IsOnNetwork { get; private set; }

    public Quaternion Rotation => Rotations.LookRotation(Forward);

    /// <summary>The speed (m/s) the driver wants now, decided in the last step.</summary>
    public float TargetSpeed => m_targetSpeed;

    /// <summary>A car with a body of its own moves by itself; the manager then only lets its driver decide (see <see cref="Follow"/>).</summary>
    public bool HasOwnBody { get; set; }

    /// <summary>How far right of the path the driver wants the car (parking at the finish).</summary>
    public float GoalOffset => Plan is not null && m_planIndex == Plan.Lanes.Length - 1 && Plan.FinishDistance - Distance < 25f ? Plan.FinishOffset : 0f;

    /// <summary>Puts the car on a lane at a distance and speed; it forgets any plan.</summary>
    public void Place(RoadNetwork network, int lane, float distance, float speed, int seed)
    {
        m_random = Seed(seed);
        Plan = null;
        Finished = false;
        RedLightsRun = 0;
        PlaceOn(network, lane, distance, speed);
    }

    /// <summary>Puts the car at the start of a plan.</summary>
    public void Place(RoadNetwork network, DrivePlan plan, float distance)
    {
        Plan = plan;
        m_planIndex = 0;
        Finished = false;
        RedLightsRun = 0;
        PlaceOn(network, plan.Lanes[0], distance, 0f);
    }

    public void Remove()
    {
        ReleaseClaim();
        IsOnNetwork = false;
    }

    /// <summary>
    /// Asks the driver to move to the lane alongside, to the left or (false) to the right, making way for a car
    /// flashing behind it. It goes when that lane exists and has room, and not in the last metres before a crossroad.
    /// </summary>
    public bool RequestLaneChange(RoadNetwork network, bool toLeft, IReadOnlyList<TrafficAgent> others)
    {
        if (!IsOnNetwork || Connector >= 0 || Plan is not null) return false;
        var lane = network.Lanes[Lane];
        int target = toLeft ? lane.LeftLane : lane.RightLane;
        return target >= 0 && TryChangeLane(network, target, others);
    }

    private void PlaceOn(RoadNetwork network, int lane, float distance, float speed)
    {
        ReleaseClaim();
        IsOnNetwork = true;
        Lane = lane;
        Connector = -1;
        Distance = Math.Clamp(distance, 0f, network.Lanes[lane].Length);
        Speed = speed;
        LateralOffset = 0f;
        Indicator = TurnSignal.Off;
        StoppedAtLine = false;
        m_wantedLane = -1;
        ChooseNext(network);
        var path = network.Lanes[lane].Path;
        Position = path.PositionAt(Distance);
        Forward = path.DirectionAt(Distance);
    }

    /// <summary>First half of a step: decides the speed to aim for, seeing every car where it stands now.</summary>
    public void Decide(RoadNetwork network, IReadOnlyList<TrafficAgent> others) => Decide(network, others, []);

    /// <summary>Decides, also keeping its distance to cars the traffic does not drive (the players').</summary>
    public void Decide(RoadNetwork network, IReadOnlyList<TrafficAgent> others, ReadOnlySpan<Vector3> drivenByOthers)
    {
        if (!IsOnNetwork || Finished) return;
        var lane = network.Lanes[Lane];
        float limit = Connector < 0 ? lane.SpeedLimit / 3.6f * SpeedFactor : lane.Connectors[Connector].MaxSpeed;
        float target = limit;

        if (m_wantedLane >= 0 && Connector < 0 && TryChangeLane(network, m_wantedLane, others)) m_wantedLane = -1;

        if (Connector < 0)
        {
            target = MathF.Min(target, BendLimit(lane.Path, Distance));
            float toLine = lane.Length - Distance - HalfLength;
            if (Plan is not null && m_planIndex == Plan.Lanes.Length - 1)
            {
                target = MathF.Min(target, StopWithin(Plan.FinishDistance - Distance));
            }
            else if (m_wantedLane >= 0)
            {
                // Still waiting to get across: hold back before the crossroad rather than take the wrong way.
                target = MathF.Min(target, StopWithin(toLine - 15f));
            }
            else if (NextConnector >= 0)
            {
                var next = lane.Connectors[NextConnector];
                target = MathF.Min(target, MathF.Sqrt(next.MaxSpeed * next.MaxSpeed + 2f * ComfortBrake * MathF.Max(0f, toLine)));
                float room = StopRoom(lane, toLine);
                if (!ApproachCrossroad(network, next, toLine, room, others)) target = MathF.Min(target, StopWithin(room));
            }
            else
            {
                target = MathF.Min(target, StopWithin(toLine));
            }
            UpdateIndicator(lane, toLine);
        }
        float gap = MathF.Min(GapAhead(network, others), GapToCarsAhead(network, drivenByOthers));
        target = MathF.Min(target, StopWithin(gap - SafetyGap));
        m_targetSpeed = MathF.Max(0f, target);
    }

    /// <summary>Second half of a step: reaches for the decided speed and moves along the road.</summary>
    public void Move(RoadNetwork network, float dt)
    {
        if (!IsOnNetwork || Finished) return;
        if (m_targetSpeed > Speed) Speed = MathF.Min(m_targetSpeed, Speed + Acceleration * dt);
        else Speed = MathF.Max(m_targetSpeed, Speed - HardBrake * dt);
        if (Speed < 0.05f && m_targetSpeed < 0.05f) Speed = 0f;

        float goal = GoalOffset;
        float rate = MathF.Min(LaneChangeRate, 0.2f + 0.25f * Speed) * dt;
        LateralOffset = Maths.MoveTowards(LateralOffset, goal, rate);

        Distance += Speed * dt;
        var path = network.GetPath(Lane, Connector);
        while (Distance > path.Length)
        {
            float over = Distance - path.Length;
            if (!Advance(network, over)) break;
            path = network.GetPath(Lane, Connector);
        }
        if (m_claim is not null && m_claimEntered && Connector < 0 && Distance > HalfLength + 1f) ReleaseClaim();

        if (Plan is not null && m_planIndex == Plan.Lanes.Length - 1 && Speed == 0f && Plan.FinishDistance - Distance < 1.5f
            && MathF.Abs(LateralOffset - Plan.FinishOffset) < 0.1f)
        {
            Finished = true;
        }
        if (Connector < 0 && Speed == 0f && network.Lanes[Lane].Length - Distance - HalfLength < 4f) StoppedAtLine = true;

        var before = Position;
        var dir = path.DirectionAt(Distance);
        Position = path.PositionAt(Distance) + GroundVectors.RightOf(dir) * LateralOffset;
        var moved = Position - before;
        Forward = moved.LengthSquared() > 1e-4f ? Vector3.Normalize(moved with { Y = 0f }) : dir;
    }

    /// <summary>
    /// Keeps the driver where its own car is (a car driven through its controls): finds the place on the lane
    /// or connector, passes into the next one when the car does, and takes the car's speed.
    /// </summary>
    public void Follow(RoadNetwork network, Vector3 position, Vector3 forward, float speed)
    {
        if (!IsOnNetwork || Finished) return;
        var path = network.GetPath(Lane, Connector);
        float s = path.Project(position, out _);
        for (int hop = 0; hop < 3 && s >= path.Length - 0.05f; hop++)
        {
            if (!Advance(network, 0f)) break;
            path = network.GetPath(Lane, Connector);
            s = path.Project(position, out _);
        }
        Speed = MathF.Max(0f, speed);
        Distance = s;
        LateralOffset = Vector3.Dot(position - path.PositionAt(s), GroundVectors.RightOf(path.DirectionAt(s)));
        Position = position with { Y = path.PositionAt(s).Y };
        var flat = forward.NormalizedOrZeroXZ();
        if (flat != Vector3.Zero) Forward = flat;
        if (m_claim is not null && m_claimEntered && Connector < 0 && Distance > HalfLength + 1f) ReleaseClaim();
        if (Connector < 0 && Speed < 0.2f && network.Lanes[Lane].Length - Distance - HalfLength < 4f) StoppedAtLine = true;
        if (Plan is not null && m_planIndex == Plan.Lanes.Length - 1 && Speed < 0.3f && Plan.FinishDistance - Distance < 1.5f
            && MathF.Abs(LateralOffset - Plan.FinishOffset) < 0.6f)
        {
            Finished = true;
        }
    }

    /// <summary>The point a distance ahead along the way the driver will take (its lane, the next connector, the lane after).</summary>
    public Vector3 PointAhead(RoadNetwork network, float ahead)
    {
        int lane = Lane, connector = Connector;
        float s = Distance + ahead;
        for (int leg = 0; leg < 3; leg++)
        {
            var path = network.GetPath(lane, connector);
            if (s <= path.Length) return path.PositionAt(s);
            if (connector < 0)
            {
                if (NextConnector < 0 || leg > 0 || m_wantedLane >= 0) return path.PositionAt(path.Length);
                s -= path.Length;
                connector = NextConnector;
            }
            else
            {
                s -= path.Length;
                lane = network.Lanes[lane].Connectors[connector].TargetLane;
                connector = -1;
            }
        }
        return network.GetPath(lane, connector).PositionAt(s);
    }

    private bool Advance(RoadNetwork network, float over)
    {
        var lane = network.Lanes[Lane];
        if (Connector < 0)
        {
            if (NextConnector < 0 || m_wantedLane >= 0 || (Plan is not null && m_planIndex == Plan.Lanes.Length - 1))
            {
                Distance = lane.Length;
                Speed = 0f;
                return false;
            }
            var next = lane.Connectors[NextConnector];
            if (next.IsRed) RedLightsRun++;
            if (m_claim != next)
            {
                ReleaseClaim();
                Claim(next);
            }
            m_claimEntered = true;
            Connector = NextConnector;
            Distance = over;
            return true;
        }
        var connector = lane.Connectors[Connector];
        Lane = connector.TargetLane;
        Connector = -1;
        Distance = over;
        StoppedAtLine = false;
        if (Plan is not null) m_planIndex++;
        ChooseNext(network);
        return true;
    }

    private void ChooseNext(RoadNetwork network)
    {
        var lane = network.Lanes[Lane];
        NextConnector = -1;
        m_wantedLane = -1;
        if (Plan is null)
        {
            if (lane.Connectors.Length > 0) NextConnector = NextRandom(lane.Connectors.Length);
            return;
        }
        if (m_planIndex + 1 >= Plan.Lanes.Length) return;
        // The plan goes on either through one of this lane's connectors or across to the lane alongside.
        int after = Plan.Lanes[m_planIndex + 1];
        for (int i = 0; i < lane.Connectors.Length; i++)
        {
            if (lane.Connectors[i].TargetLane == after) NextConnector = i;
        }
        if (NextConnector < 0 && (after == lane.LeftLane || after == lane.RightLane)) m_wantedLane = after;
    }

    private bool TryChangeLane(RoadNetwork network, int target, IReadOnlyList<TrafficAgent> others)
    {
        var to = network.Lanes[target];
        float s = to.Path.Project(Position, out _);
        if (to.Length - s - HalfLength < 20f) return false;
        for (int i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (o == this || !o.IsOnNetwork) continue;
            if (o.Lane == target && o.Connector < 0 && o.Distance > s - 15f && o.Distance < s + 10f) return false;
            if (o.Connector >= 0 && network.Lanes[o.Lane].Connectors[o.Connector].TargetLane == target && s < 15f) return false;
        }
        var fromLane = network.Lanes[Lane];
        ReleaseClaim();
        bool left = target == fromLane.LeftLane;
        var before = Position;
        Lane = target;
        Distance = s;
        var dir = to.Path.DirectionAt(s);
        LateralOffset = Vector3.Dot(before - to.Path.PositionAt(s), GroundVectors.RightOf(dir));
        Indicator = left ? TurnSignal.Left : TurnSignal.Right;
        StoppedAtLine = false;
        if (Plan is not null) m_planIndex++;
        ChooseNext(network);
        return true;
    }

    private void UpdateIndicator(Lane lane, float toLine)
    {
        if (MathF.Abs(LateralOffset) > 0.05f) return;
        var signal = TurnSignal.Off;
        if (NextConnector >= 0 && toLine < 40f && m_wantedLane < 0)
        {
            var turn = lane.Connectors[NextConnector].Turn;
            signal = turn == TurnDirection.Right ? TurnSignal.Right : turn == TurnDirection.Left ? TurnSignal.Left : TurnSignal.Off;
        }
        if (Plan is not null && m_planIndex == Plan.Lanes.Length - 1 && Plan.FinishDistance - Distance < 40f) signal = TurnSignal.Right;
        Indicator = signal;
    }

    /// <summary>
    /// Whether the car may go on into the crossroad; claims the connector once it is near enough and may.
    /// Once claimed it goes, unless a red light comes on while it can still stop.
    /// </summary>
    private bool ApproachCrossroad(RoadNetwork network, LaneConnector next, float toLine, float room, IReadOnlyList<TrafficAgent> others)
    {
        float brakeDistance = Speed * Speed / (2f * ComfortBrake);
        if (m_claim == next)
        {
            bool stopForRed = next.Signal == SignalState.Red && Speed * Speed / (2f * HardBrake) < room;
            bool stopForAmber = next.Signal == SignalState.Amber && StopsForAmber(network.Lanes[Lane], next, room);
            if (stopForRed || stopForAmber)
            {
                ReleaseClaim();
                return false;
            }
            return true;
        }
        if (toLine > brakeDistance + 12f) return true;
        if (!MayEnter(network, next, room, others)) return false;
        Claim(next);
        m_claimEntered = false;
        return true;
    }

    private bool MayEnter(RoadNetwork network, LaneConnector next, float room, IReadOnlyList<TrafficAgent> others)
    {
        switch (next.Signal)
        {
            case SignalState.Red:
                return false;
            case SignalState.Amber:
                if (StopsForAmber(network.Lanes[Lane], next, room)) return false;
                break;
        }
        if (next.ForceStop && !StoppedAtLine) return false;
        for (int i = 0; i < next.Conflicts.Length; i++)
        {
            if (next.Conflicts[i].Claims > 0) return false;
        }
        if (next.GivesWay && PriorityTrafficComing(network, next, others)) return false;
        return TargetHasRoom(next, others);
    }

    private bool PriorityTrafficComing(RoadNetwork network, LaneConnector next, IReadOnlyList<TrafficAgent> others)
    {
        for (int i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (o == this || !o.IsOnNetwork || o.Connector >= 0 || o.NextConnector < 0) continue;
            var theirs = network.Lanes[o.Lane].Connectors[o.NextConnector];
            if (theirs.GivesWay || theirs.Signal == SignalState.Red || theirs.Junction != next.Junction) continue;
            if (Array.IndexOf(next.Conflicts, theirs) < 0) continue;
            float toTheirLine = network.Lanes[o.Lane].Length - o.Distance - o.HalfLength;
            float eta = toTheirLine / MathF.Max(o.Speed, 2f);
            // On amber, a car that will not make it before red is going to stop.
            if (theirs.Signal == SignalState.Amber && eta > theirs.AmberTimeLeft) continue;
            if (toTheirLine < 60f && eta < 6f && FirstInLane(o, others)) return true;
        }
        return false;
    }

    /// <summary>Only the first car of a queue can come through next; waiting for one further back can lock two turning queues.</summary>
    private static bool FirstInLane(TrafficAgent o, IReadOnlyList<TrafficAgent> others)
    {
        for (int i = 0; i < others.Count; i++)
        {
            var p = others[i];
            if (p != o && p.IsOnNetwork && p.Lane == o.Lane && p.Connector < 0 && p.Distance > o.Distance) return false;
        }
        return true;
    }

    private bool TargetHasRoom(LaneConnector next, IReadOnlyList<TrafficAgent> others)
    {
        float room = 2f * HalfLength + SafetyGap + 2f;
        for (int i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (o == this || !o.IsOnNetwork) continue;
            if (o.Lane == next.TargetLane && o.Connector < 0 && o.Distance - o.HalfLength < room) return false;
        }
        return true;
    }

    /// <summary>Distance from the front bumper to the nearest car in the way along the path ahead (large when none).</summary>
    private float GapAhead(RoadNetwork network, IReadOnlyList<TrafficAgent> others)
    {
        float lookahead = MathF.Min(70f, Speed * Speed / (2f * ComfortBrake) + 20f);
        float best = float.MaxValue;
        for (int i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (o == this || !o.IsOnNetwork) continue;
            var delta = o.Position - Position;
            float straight = delta.X * delta.X + delta.Z * delta.Z;
            float reach = lookahead + o.HalfLength + HalfLength;
            if (straight > reach * reach || Vector3.Dot(delta, Forward) < 0f) continue;
            float along = AlongPathTo(network, o.Position, lookahead + HalfLength, o.HalfWidth + 1.2f);
            if (along < float.MaxValue) best = MathF.Min(best, along - HalfLength - o.HalfLength);
        }
        return best;
    }

    /// <summary>Distance from the front bumper to the nearest of these cars (taken as an ordinary car) in the way ahead.</summary>
    private float GapToCarsAhead(RoadNetwork network, ReadOnlySpan<Vector3> cars)
    {
        const float otherHalfLength = 2.3f, otherHalfWidth = 1f;
        float lookahead = MathF.Min(70f, Speed * Speed / (2f * ComfortBrake) + 20f);
        float best = float.MaxValue;
        foreach (var p in cars)
        {
            var delta = p - Position;
            // A car this close to our own centre is the very car this driver is at the wheel of.
            if (delta.X * delta.X + delta.Z * delta.Z < HalfLength * HalfLength) continue;
            float reach = lookahead + otherHalfLength + HalfLength;
            if (delta.X * delta.X + delta.Z * delta.Z > reach * reach || Vector3.Dot(delta, Forward) < 0f) continue;
            float along = AlongPathTo(network, p, lookahead + HalfLength, otherHalfWidth + 1.2f);
            if (along < float.MaxValue) best = MathF.Min(best, along - HalfLength - otherHalfLength);
        }
        return best;
    }

    /// <summary>How far along this car's path ahead a point lies within a corridor of half-width w (MaxValue when it does not).</summary>
    private float AlongPathTo(RoadNetwork network, Vector3 p, float reach, float w)
    {
        int lane = Lane, connector = Connector;
        float from = Distance, travelled = 0f;
        float w2 = w * w;
        for (int leg = 0; leg < 3 && travelled < reach; leg++)
        {
            var path = network.GetPath(lane, connector);
            for (float s = from; s <= path.Length && travelled + (s - from) <= reach; s += 1.5f)
            {
                var q = path.PositionAt(s);
                if (leg == 0 && s == from) q += GroundVectors.RightOf(path.DirectionAt(s)) * LateralOffset;
                float dx = q.X - p.X, dz = q.Z - p.Z;
                if (dx * dx + dz * dz < w2) return travelled + (s - from);
            }
            travelled += path.Length - from;
            from = 0f;
            if (connector < 0)
            {
                if (NextConnector < 0 || leg > 0) break;
                connector = NextConnector;
            }
            else
            {
                lane = network.Lanes[lane].Connectors[connector].TargetLane;
                connector = -1;
            }
        }
        return float.MaxValue;
    }

    private float BendLimit(LanePath path, float s)
    {
        float limit = float.MaxValue;
        var caps = path.BendSpeeds;
        var d = path.Distances;
        for (int i = path.SegmentAt(s); i < caps.Length && d[i] - s < 40f; i++)
        {
            float ahead = MathF.Max(0f, d[i] - s - HalfLength);
            limit = MathF.Min(limit, MathF.Sqrt(caps[i] * caps[i] + 2f * ComfortBrake * ahead));
        }
        return limit;
    }

    /// <summary>
    /// Amber: drive on when the car is into the crossroad well before red (or comfortably cannot stop), else stop
    /// (braking hard if need be: entering on red is worse).
    /// </summary>
    private bool StopsForAmber(Lane lane, LaneConnector next, float room)
    {
        float toEnd = lane.Length - Distance;
        float pace = MathF.Max(1f, 0.5f * (Speed + MathF.Min(Speed, next.MaxSpeed)));
        if (toEnd / pace < next.AmberTimeLeft - 0.3f) return false;
        return Speed * Speed / (2f * HardBrake) < room;
    }

    /// <summary>
    /// Where the car can still stop short of the crossroad: before the stop line, or, when it was let in and its
    /// nose is already over the line, before its middle passes the end of the lane (where it counts as in).
    /// </summary>
    private float StopRoom(Lane lane, float toLine)
    {
        if (toLine > 0.5f || m_claim is null) return MathF.Max(0f, toLine - 0.5f);
        return MathF.Max(0f, lane.Length - Distance - 0.3f);
    }

    private static uint Seed(int seed) => (uint)seed * 2654435761u | 1u;

    /// <summary>A whole number below n from the driver's own xorshift sequence (no allocation, the same every run).</summary>
    private int NextRandom(int n)
    {
        m_random ^= m_random << 13;
        m_random ^= m_random >> 17;
        m_random ^= m_random << 5;
        return (int)(m_random % (uint)n);
    }

    private static float StopWithin(float distance) => distance <= 0f ? 0f : MathF.Sqrt(2f * ComfortBrake * distance);

    private void Claim(LaneConnector c)
    {
        m_claim = c;
        c.Claims++;
    }

    private void ReleaseClaim()
    {
        if (m_claim is null) return;
        m_claim.Claims--;
        m_claim = null;
        m_claimEntered = false;
    }
}
