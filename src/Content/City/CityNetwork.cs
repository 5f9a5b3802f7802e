using Lanecraft.Platform.Traffic;
using System.Numerics;

namespace Lanecraft.Content.City;

/// <summary>
/// Lays the road network out on a city layout: a lane per lane of every street and direction, and at every
/// junction the connectors from each approach to the streets it may turn into (kerb lane turns right, middle
/// lane turns left, lanes go straight on to the matching lane).
/// </summary>
public sealed class CityNetwork
{
    public CityNetwork(CityLayout layout)
    {
        Layout = layout;
        var builder = new RoadNetworkBuilder();
        foreach (var shape in layout.Streets)
        {
            var forward = new int[shape.Street.Lanes];
            var backward = new int[shape.Street.Lanes];
            for (int k = 0; k < shape.Street.Lanes; k++)
            {
                forward[k] = builder.AddLane(shape.LanePoints(k, true), shape.Street.SpeedLimit, shape.Street.Name);
                backward[k] = builder.AddLane(shape.LanePoints(k, false), shape.Street.SpeedLimit, shape.Street.Name);
            }
            for (int k = 1; k < shape.Street.Lanes; k++)
            {
                builder.SetAlongside(forward[k], forward[k - 1]);
                builder.SetAlongside(backward[k], backward[k - 1]);
            }
            StreetLanes.Add(new StreetLanes(shape, forward, backward));
        }

        var lanePoints = new Dictionary<int, List<Vector3>>();
        foreach (var s in StreetLanes)
        {
            for (int k = 0; k < s.Forward.Length; k++)
            {
                lanePoints[s.Forward[k]] = s.Shape.LanePoints(k, true);
                lanePoints[s.Backward[k]] = s.Shape.LanePoints(k, false);
            }
        }

        foreach (var node in layout.Plan.Nodes)
        {
            if (node.Kind == NodeKind.Bend) continue;
            var arms = ArmsOf(node);
            if (arms.Count < 2) throw new InvalidDataException($"{layout.Plan.Name}: the junction {node.Id} joins fewer than two streets");
            int junction = builder.AddJunction(CityLayout.Position(node), node.Kind == NodeKind.Signals ? JunctionKind.Signals : JunctionKind.StopLines);
            var groups = new List<LaneConnector>[2] { new(), new() };
            foreach (var a in arms)
            {
                bool stop = node.Kind == NodeKind.StopLines && node.StopFrom is not null && Array.IndexOf(node.StopFrom, a.Street.Name) >= 0;
                int group = MathF.Abs(a.Direction.X) > MathF.Abs(a.Direction.Z) ? 0 : 1;
                foreach (var b in arms)
                {
                    if (ReferenceEquals(a, b)) continue;
                    var travelIn = -a.Direction;
                    float angle = SignedAngle(travelIn, b.Direction);
                    if (MathF.Abs(angle) > 150f) continue;
                    var turn = angle > 30f ? TurnDirection.Right : angle < -30f ? TurnDirection.Left : TurnDirection.Straight;
                    foreach (var (k, m) in LanePairs(a.Incoming.Length, b.Outgoing.Length, turn))
                    {
                        int from = a.Incoming[k], to = b.Outgoing[m];
                        var inner = ConnectorPath(lanePoints[from], lanePoints[to], travelIn, b.Direction, turn);
                        var c = builder.AddConnector(from, to, junction, inner, stop, turn);
                        groups[group].Add(c);
                    }
                }
                if (stop) StopLines.Add(new StopLine(node, a));
            }
            Junctions.Add(new CityJunction(node, junction, arms, groups[0].Count > 0 && groups[1].Count > 0
                ? [groups[0].ToArray(), groups[1].ToArray()]
                : [groups[0].Count > 0 ? groups[0].ToArray() : groups[1].ToArray()]));
        }
        Data = builder.Build();
        foreach (var lane in Data.Lanes)
        {
            if (lane.Connectors.Length == 0) throw new InvalidDataException($"{layout.Plan.Name}: a lane of {lane.Street} ends with nowhere to go");
        }
    }

    public CityLayout Layout { get; }

    public RoadNetworkData Data { get; }

    public List<StreetLanes> StreetLanes { get; } = new();

    public List<CityJunction> Junctions { get; } = new();

    public List<StopLine> StopLines { get; } = new();

    private List<Arm> ArmsOf(CityNode node)
    {
        var arms = new List<Arm>();
        foreach (var s in StreetLanes)
        {
            // A street leaving the junction: its forward lanes go out, its backward lanes come in.
            if (s.Shape.From.Id == node.Id) arms.Add(new Arm(s.Shape.Street, s.Shape.FromDirection, s.Backward, s.Forward, s.Shape));
            if (s.Shape.To.Id == node.Id) arms.Add(new Arm(s.Shape.Street, s.Shape.ToDirection, s.Forward, s.Backward, s.Shape));
        }
        return arms;
    }

    /// <summary>Which incoming lane (0 at the kerb) joins which outgoing lane for a turn.</summary>
    private static IEnumerable<(int In, int Out)> LanePairs(int lanesIn, int lanesOut, TurnDirection turn)
    {
        switch (turn)
        {
            case TurnDirection.Right:
                yield return (0, 0);
                break;
            case TurnDirection.Left:
                yield return (lanesIn - 1, lanesOut - 1);
                break;
            default:
                if (lanesIn == lanesOut)
                {
                    for (int k = 0; k < lanesIn; k++) yield return (k, k);
                }
                else
                {
                    yield return (0, 0);
                }
                break;
        }
    }

    private static List<Vector3> ConnectorPath(List<Vector3> from, List<Vector3> to, Vector3 travelIn, Vector3 travelOut, TurnDirection turn)
    {
        var start = from[^1];
        var end = to[0];
        var curve = new List<Vector3>();
        float chord = Vector3.Distance(start, end);
        float handle = turn == TurnDirection.Straight ? chord / 3f : chord * 0.39f;
        var p1 = start + travelIn * handle;
        var p2 = end - travelOut * handle;
        for (int i = 0; i <= 48; i++)
        {
            float t = i / 48f, u = 1f - t;
            curve.Add(u * u * u * start + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * end);
        }
        var points = CityLayout.Resample(curve, 2f);
        points.RemoveAt(points.Count - 1);
        points.RemoveAt(0);
        return points;
    }

    /// <summary>Degrees from one ground direction to another, positive turning right.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to)
    {
        float cross = from.X * to.Z - from.Z * to.X;
        float dot = from.X * to.X + from.Z * to.Z;
        return -MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }
}

/// <summary>The lanes of one street: forward runs from its first junction to its last, backward the other way; index 0 is at the kerb.</summary>
public sealed record StreetLanes(StreetShape Shape, int[] Forward, int[] Backward);

/// <summary>One street's end at a junction: the direction from the junction into the street, and its lanes in and out.</summary>
public sealed record Arm(CityStreet Street, Vector3 Direction, int[] Incoming, int[] Outgoing, StreetShape Shape);

/// <summary>A junction of the city, its network index, its arms and (with lights) its approach groups.</summary>
public sealed record CityJunction(CityNode Node, int Index, List<Arm> Arms, LaneConnector[][] SignalGroups);

/// <summary>An approach that ends at a stop line.</summary>
public sealed record StopLine(CityNode Node, Arm Arm);
