using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// Finds the lanes a legal drive takes from a start through a series of points to a finish: along lanes in
/// their direction, through the crossroads' connectors, and across to the lane alongside where needed.
/// </summary>
public static class RoutePlanner
{
    private const float LaneChangeLength = 20f;
    private const float LaneChangePenalty = 30f;

    /// <summary>The plan and how far along its first lane the start lies. Throws when a point cannot be reached.</summary>
    public static (DrivePlan Plan, float StartDistance) Plan(RoadNetwork network, Vector3 start, IReadOnlyList<Vector3> through, Vector3 finish)
    {
        var (lane, s) = Locate(network, start);
        float startDistance = s;
        var lanes = new List<int> { lane };
        for (int i = 0; i <= through.Count; i++)
        {
            var target = i < through.Count ? through[i] : finish;
            var (goalLane, goalS) = Locate(network, target);
            var leg = Search(network, lane, s, goalLane, goalS)
                ?? throw new InvalidOperationException(i < through.Count
                    ? $"gate {i + 1} at {Format(target)} cannot be reached by a legal drive from the point before it"
                    : $"the finish at {Format(target)} cannot be reached by a legal drive from the last gate");
            for (int k = 1; k < leg.Count; k++) lanes.Add(leg[k]);
            lane = goalLane;
            s = goalS;
        }
        var last = network.Lanes[lane].Path;
        float finishS = last.Project(finish, out _);
        var dir = last.DirectionAt(finishS);
        float offset = Vector3.Dot(finish - last.PositionAt(finishS), GroundVectors.RightOf(dir));
        return (new DrivePlan(lanes.ToArray(), finishS, offset), startDistance);
    }

    /// <summary>The lane nearest to a point, and how far along it the point lies.</summary>
    public static (int Lane, float Distance) Locate(RoadNetwork network, Vector3 p)
    {
        var nearest = network.FindNearest(p, lanesOnly: true);
        if (nearest.Lane < 0) throw new InvalidOperationException("the road network has no lanes");
        float s = network.Lanes[nearest.Lane].Path.Project(p, out _);
        return (nearest.Lane, s);
    }

    private static List<int>? Search(RoadNetwork network, int fromLane, float fromS, int goalLane, float goalS)
    {
        var queue = new PriorityQueue<Node, float>();
        var settled = new HashSet<(int, bool)>();
        queue.Enqueue(new Node(fromLane, fromS, null, true), 0f);
        while (queue.TryDequeue(out var node, out float cost))
        {
            if (!settled.Add((node.Lane, node.ByChange))) continue;
            var lane = network.Lanes[node.Lane];
            if (node.Lane == goalLane && node.Entry <= goalS + 0.01f) return Unwind(node);
            foreach (var c in lane.Connectors)
                queue.Enqueue(new Node(c.TargetLane, 0f, node, false), cost + lane.Length - node.Entry + c.Length);
            foreach (int side in new[] { lane.LeftLane, lane.RightLane })
            {
                if (side < 0) continue;
                var to = network.Lanes[side];
                float entry = to.Path.Project(lane.Path.PositionAt(node.Entry + LaneChangeLength), out _);
                if (entry + 25f < to.Length) queue.Enqueue(new Node(side, entry, node, true), cost + LaneChangeLength + LaneChangePenalty);
            }
        }
        return null;
    }

    private static List<int> Unwind(Node node)
    {
        var lanes = new List<int>();
        for (var n = node; n is not null; n = n.Parent) lanes.Add(n.Lane);
        lanes.Reverse();
        return lanes;
    }

    private static string Format(Vector3 p) => FormattableString.Invariant($"({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})");

    /// <summary>A lane entered at a distance: through a connector (at its start), or at the start or by a lane change (part way).</summary>
    private sealed record Node(int Lane, float Entry, Node? Parent, bool ByChange);
}
