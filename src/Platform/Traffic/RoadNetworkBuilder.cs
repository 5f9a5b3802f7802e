using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// Puts a road network together: lanes, lanes alongside each other, crossroads and connectors; then works out
/// the nearby-point references, which connectors cross, and the comfortable speed through each bend.
/// </summary>
public sealed class RoadNetworkBuilder
{
    /// <summary>Points of other paths closer than this are nearby (the lane alongside, the oncoming lane).</summary>
    public const float NearbyRadius = 4.5f;

    /// <summary>Points this far along the same path (and the paths that follow) are nearby.</summary>
    public const float NearbyReach = 10f;

    /// <summary>Paths of different lanes closer than this somewhere in a crossroad cross each other.</summary>
    public const float ConflictDistance = 2.6f;

    /// <summary>Sideways acceleration a car takes comfortably in a bend (m/s²).</summary>
    public const float ComfortLateral = 3f;

    private readonly List<Lane> m_lanes = new();
    private readonly List<Junction> m_junctions = new();
    private readonly List<List<LaneConnector>> m_connectors = new();

    public int AddLane(IReadOnlyList<Vector3> points, float speedLimit, string street)
    {
        if (points.Count < 2) throw new ArgumentException($"a lane of {street} needs at least two points", nameof(points));
        if (speedLimit <= 0f) throw new ArgumentOutOfRangeException(nameof(speedLimit), $"the lanes of {street} need a speed limit");
        var lane = new Lane(m_lanes.Count, ToPoints(points), speedLimit, street);
        m_lanes.Add(lane);
        m_connectors.Add(new List<LaneConnector>());
        return lane.Index;
    }

    /// <summary>Marks two lanes of one carriageway as side by side; <paramref name="left"/> is nearer the middle of the road.</summary>
    public void SetAlongside(int left, int right)
    {
        m_lanes[left].RightLane = right;
        m_lanes[right].LeftLane = left;
    }

    public int AddJunction(Vector3 center, JunctionKind kind)
    {
        m_junctions.Add(new Junction(m_junctions.Count, center, kind));
        return m_junctions.Count - 1;
    }

    /// <summary>A connector from the end of one lane to the start of another; its first and last points are those lanes' end and start.</summary>
    public LaneConnector AddConnector(int fromLane, int toLane, int junction, IReadOnlyList<Vector3> innerPoints, bool forceStop, TurnDirection turn)
    {
        var from = m_lanes[fromLane];
        var to = m_lanes[toLane];
        var points = new List<Vector3>(innerPoints.Count + 2) { from.Points[^1].Position };
        points.AddRange(innerPoints);
        points.Add(to.Points[0].Position);
        var list = m_connectors[fromLane];
        var connector = new LaneConnector(fromLane, list.Count, toLane, junction, ToPoints(points), forceStop, turn);
        list.Add(connector);
        m_junctions[junction].Connectors.Add(connector);
        return connector;
    }

    public RoadNetworkData Build()
    {
        for (int i = 0; i < m_lanes.Count; i++) m_lanes[i].Connectors = m_connectors[i].ToArray();
        var lanes = m_lanes.ToArray();
        NearbyPoints.Link(lanes);
        foreach (var junction in m_junctions) FindConflicts(junction);
        foreach (var lane in lanes)
        {
            foreach (var c in lane.Connectors) c.MaxSpeed = MathF.Min(lane.SpeedLimit / 3.6f, MinOf(c.Path.BendSpeeds));
        }
        return new RoadNetworkData(lanes, m_junctions.ToArray());
    }

    private static float MinOf(float[] values)
    {
        float min = float.MaxValue;
        foreach (var v in values) min = MathF.Min(min, v);
        return min;
    }

    private static void FindConflicts(Junction junction)
    {
        var all = junction.Connectors;
        var conflicts = new List<LaneConnector>();
        foreach (var a in all)
        {
            conflicts.Clear();
            foreach (var b in all)
            {
                if (b.Lane != a.Lane && PathsMeet(a.Points, b.Points)) conflicts.Add(b);
            }
            a.Conflicts = conflicts.ToArray();
        }
    }

    private static bool PathsMeet(LanePoint[] a, LanePoint[] b)
    {
        for (int i = 0; i + 1 < a.Length; i++)
        {
            for (int j = 0; j + 1 < b.Length; j++)
            {
                if (SegmentDistance(a[i].Position, a[i + 1].Position, b[j].Position, b[j + 1].Position) < ConflictDistance) return true;
            }
        }
        return false;
    }

    private static float SegmentDistance(Vector3 p1, Vector3 p2, Vector3 q1, Vector3 q2)
    {
        // Sampled is plenty for paths with points two metres apart.
        float best = float.MaxValue;
        for (int i = 0; i <= 8; i++)
        {
            var p = Vector3.Lerp(p1, p2, i / 8f);
            for (int j = 0; j <= 8; j++)
            {
                var q = Vector3.Lerp(q1, q2, j / 8f);
                float dx = p.X - q.X, dz = p.Z - q.Z;
                best = MathF.Min(best, dx * dx + dz * dz);
            }
        }
        return MathF.Sqrt(best);
    }

    private static LanePoint[] ToPoints(IReadOnlyList<Vector3> positions)
    {
        var points = new LanePoint[positions.Count];
        for (int i = 0; i < points.Length; i++) points[i] = new LanePoint(positions[i]);
        return points;
    }
}
