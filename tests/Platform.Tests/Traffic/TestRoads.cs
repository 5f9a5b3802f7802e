using Lanecraft.Engine;
using Lanecraft.Platform.Traffic;
using System.Numerics;

namespace Lanecraft.Platform.Tests.Traffic;

/// <summary>
/// A small crossroad for driving tests: a northbound lane (0) into a junction and on (lane 1), an eastbound
/// lane (2) across it and on (lane 3), and a second northbound lane (4) beside lane 0 for lane changes.
/// </summary>
internal static class TestRoads
{
    public const float ApproachLength = 120f;

    public static RoadNetworkData Crossroad(JunctionKind kind)
    {
        var b = new RoadNetworkBuilder();
        int north = b.AddLane(Line(new(0, 0, -ApproachLength - 10), new(0, 0, -10)), 50, "North");
        int northOn = b.AddLane(Line(new(0, 0, 10), new(0, 0, 100)), 50, "North");
        int east = b.AddLane(Line(new(-ApproachLength - 10, 0, 0), new(-10, 0, 0)), 50, "East");
        int eastOn = b.AddLane(Line(new(10, 0, 0), new(100, 0, 0)), 50, "East");
        int beside = b.AddLane(Line(new(3.5f, 0, -ApproachLength - 10), new(3.5f, 0, -10)), 50, "North");
        b.SetAlongside(north, beside);
        int j = b.AddJunction(Vector3.Zero, kind);
        b.AddConnector(north, northOn, j, Line(new(0, 0, -8), new(0, 0, 8)), kind == JunctionKind.StopLines, TurnDirection.Straight);
        b.AddConnector(east, eastOn, j, Line(new(-8, 0, 0), new(8, 0, 0)), false, TurnDirection.Straight);
        b.AddConnector(beside, northOn, j, Line(new(3.5f, 0, -8), new(1, 0, 8)), kind == JunctionKind.StopLines, TurnDirection.Straight);
        // Lanes that go on end in a loop back to the approaches, so that no car ever runs out of road.
        int loopJ = b.AddJunction(new Vector3(0, 0, 200), JunctionKind.StopLines);
        b.AddConnector(northOn, north, loopJ, [], false, TurnDirection.Straight);
        b.AddConnector(eastOn, east, loopJ, [], false, TurnDirection.Straight);
        return b.Build();
    }

    public static List<Vector3> Line(Vector3 from, Vector3 to)
    {
        var points = new List<Vector3>();
        int n = Math.Max(1, (int)MathF.Round(Vector3.Distance(from, to) / 2f));
        for (int i = 0; i <= n; i++) points.Add(Vector3.Lerp(from, to, (float)i / n));
        return points;
    }

    public static (RoadNetwork Network, TrafficManager Manager) Scene(GameEngine engine, RoadNetworkData data)
    {
        var go = new GameObject(engine, "RoadNetwork");
        var network = go.AddComponent<RoadNetwork>();
        network.SetData(data);
        var manager = new GameObject(engine, "TrafficManager").AddComponent<TrafficManager>();
        manager.Network = network;
        return (network, manager);
    }

    /// <summary>A light at the crossroad whose first group (the northbound approach) starts on red.</summary>
    public static TrafficLight RedForNorth(GameEngine engine, RoadNetwork network)
    {
        var light = new GameObject(engine, "Signals").AddComponent<TrafficLight>();
        var lanes = network.Lanes;
        // Start at the eastbound group's green.
        light.Offset = light.GreenTime + light.AmberTime + light.AllRedTime;
        light.Setup([[lanes[0].Connectors[0], lanes[4].Connectors[0]], [lanes[2].Connectors[0]]]);
        return light;
    }

    public static TrafficAgent Car(RoadNetwork network, TrafficManager manager, int lane, float distance, float speed)
    {
        var agent = new TrafficAgent();
        agent.Place(network, lane, distance, speed, seed: 1);
        manager.Add(agent, null);
        return agent;
    }
}
