/*
 * Builds the hop references in two passes over the lanes. The first files every point of every
 * lane and connector in a ground grid and lists, for each lane, the connectors that lead into it.
 * The second visits each point again, gathers references along its own path, then from the paths
 * before and after, then from the grid, and stores them on the point. One list and one set are
 * reused for all points, so Begin has to run before the gathering steps.
 */
using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// Fills each point's nearby references: every point up to <see cref="RoadNetworkBuilder.NearbyReach"/> metres
/// along its own path and into the paths before and after it, and every point of another path within
/// <see cref="RoadNetworkBuilder.NearbyRadius"/>. With points two metres apart a tracker that hops once every
/// fifth frame keeps up with a car far above the city's top speed.
/// </summary>
internal static class NearbyPoints
{
    /// <summary>
    /// As wide as the search radius, so the cell of a point and its eight neighbours cover the
    /// whole circle: from x = 4.4 (cell 0) it reaches from -0.1 (cell -1) to 8.9 (cell 1).
    /// </summary>
    private const float Cell = RoadNetworkBuilder.NearbyRadius;

    /// <summary>
    /// Needs each lane's connectors already assigned, and lane indices that match positions in the
    /// array.
    /// </summary>
    public static void Link(Lane[] lanes)
    {
        var grid = new Dictionary<(int, int), List<(LaneRef Ref, Vector3 Pos)>>();
        // Connectors are stored with the lane they leave; this reverse list lets a point near a
        // lane's start look back.
        var incoming = new List<LaneConnector>[lanes.Length];
        for (int l = 0; l < lanes.Length; l++) incoming[l] = new List<LaneConnector>();
        foreach (var lane in lanes)
        {
            foreach (var c in lane.Connectors) incoming[c.TargetLane].Add(c);
            AddToGrid(grid, lane.Points, lane.Index, -1);
            for (int c = 0; c < lane.Connectors.Length; c++) AddToGrid(grid, lane.Connectors[c].Points, lane.Index, c);
        }

        var refs = new List<LaneRef>();
        var seen = new HashSet<LaneRef>();
        foreach (var lane in lanes)
        {
            for (int i = 0; i < lane.Points.Length; i++)
            {
                Begin(refs, seen, new LaneRef(lane.Index, -1, i));
                AlongPath(refs, seen, lane.Path, lane.Index, -1, i);
                // What is left of the reach runs on into each connector: 6 m before the end leaves
                // 4 m.
                float toEnd = lane.Length - lane.Path.Distances[i];
                if (toEnd <= RoadNetworkBuilder.NearbyReach)
                {
                    foreach (var c in lane.Connectors) IntoPath(refs, seen, c.Path, lane.Index, c.Index, RoadNetworkBuilder.NearbyReach - toEnd, fromStart: true);
                }
                float fromStart = lane.Path.Distances[i];
                if (fromStart <= RoadNetworkBuilder.NearbyReach)
                {
                    foreach (var c in incoming[lane.Index]) IntoPath(refs, seen, c.Path, c.Lane, c.Index, RoadNetworkBuilder.NearbyReach - fromStart, fromStart: false);
                }
                Around(refs, seen, grid, lane.Points[i].Position, lane.Index, -1);
                // A copy, because the list is cleared for the next point.
                lane.Points[i].Nearby = refs.ToArray();
            }
            foreach (var c in lane.Connectors)
            {
                var target = lanes[c.TargetLane];
                for (int i = 0; i < c.Points.Length; i++)
                {
                    Begin(refs, seen, new LaneRef(lane.Index, c.Index, i));
                    AlongPath(refs, seen, c.Path, lane.Index, c.Index, i);
                    float toEnd = c.Length - c.Path.Distances[i];
                    if (toEnd <= RoadNetworkBuilder.NearbyReach) IntoPath(refs, seen, target.Path, target.Index, -1, RoadNetworkBuilder.NearbyReach - toEnd, fromStart: true);
                    float fromStart = c.Path.Distances[i];
                    if (fromStart <= RoadNetworkBuilder.NearbyReach) IntoPath(refs, seen, lane.Path, lane.Index, -1, RoadNetworkBuilder.NearbyReach - fromStart, fromStart: false);
                    Around(refs, seen, grid, c.Points[i].Position, lane.Index, c.Index);
                    c.Points[i].Nearby = refs.ToArray();
                }
            }
        }
    }

    /// <summary>
    /// The point itself counts as seen but is not listed, so it never refers to itself.
    /// </summary>
    private static void Begin(List<LaneRef> refs, HashSet<LaneRef> seen, LaneRef self)
    {
        refs.Clear();
        seen.Clear();
        seen.Add(self);
    }

    /// <summary>
    /// A point found both along a path and through the grid is kept once, at its first place.
    /// </summary>
    private static void Add(List<LaneRef> refs, HashSet<LaneRef> seen, LaneRef r)
    {
        if (seen.Add(r)) refs.Add(r);
    }

    /// <summary>
    /// Each loop stops at the first point out of reach, which relies on distances growing along the
    /// path.
    /// </summary>
    private static void AlongPath(List<LaneRef> refs, HashSet<LaneRef> seen, LanePath path, int lane, int connector, int i)
    {
        var d = path.Distances;
        for (int j = i + 1; j < path.Count && d[j] - d[i] <= RoadNetworkBuilder.NearbyReach; j++) Add(refs, seen, new LaneRef(lane, connector, j));
        for (int j = i - 1; j >= 0 && d[i] - d[j] <= RoadNetworkBuilder.NearbyReach; j--) Add(refs, seen, new LaneRef(lane, connector, j));
    }

    /// <summary>
    /// Looking back measures from the path's end: with 4 m of reach on a 20 m path, points from 16
    /// m on count.
    /// </summary>
    private static void IntoPath(List<LaneRef> refs, HashSet<LaneRef> seen, LanePath path, int lane, int connector, float reach, bool fromStart)
    {
        var d = path.Distances;
        for (int j = 0; j < path.Count; j++)
        {
            float along = fromStart ? d[j] : path.Length - d[j];
            if (along <= reach) Add(refs, seen, new LaneRef(lane, connector, j));
        }
    }

    private static void Around(List<LaneRef> refs, HashSet<LaneRef> seen, Dictionary<(int, int), List<(LaneRef Ref, Vector3 Pos)>> grid, Vector3 p, int lane, int connector)
    {
        // Floor must match AddToGrid; x = -1 belongs to cell -1, where a plain cast would give 0.
        int cx = (int)MathF.Floor(p.X / Cell), cz = (int)MathF.Floor(p.Z / Cell);
        for (int x = cx - 1; x <= cx + 1; x++)
        {
            for (int z = cz - 1; z <= cz + 1; z++)
            {
                if (!grid.TryGetValue((x, z), out var cell)) continue;
                foreach (var (r, q) in cell)
                {
                    // AlongPath has already handled this path, by distance along it; other
                    // connectors of the same lane still count.
                    if (r.Lane == lane && r.Connector == connector) continue;
                    // Height counts here though the grid ignores it, so a road more than 4.5 m
                    // above is not nearby.
                    if (Vector3.DistanceSquared(q, p) <= RoadNetworkBuilder.NearbyRadius * RoadNetworkBuilder.NearbyRadius) Add(refs, seen, r);
                }
            }
        }
    }

    private static void AddToGrid(Dictionary<(int, int), List<(LaneRef Ref, Vector3 Pos)>> grid, LanePoint[] points, int lane, int connector)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i].Position;
            var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
            if (!grid.TryGetValue(key, out var cell)) grid[key] = cell = new List<(LaneRef, Vector3)>();
            cell.Add((new LaneRef(lane, connector, i), p));
        }
    }
}
