/*
 * Runs a TrafficLight with two groups of one connector each and checks the order of the signals
 * they show. The light writes its state to the connectors, so no cars are needed.
 */
using Lanecraft.Platform.Traffic;
using Lanecraft.TestKit;

namespace Lanecraft.Platform.Tests.Traffic;

public sealed class TrafficLightTests : EngineTest
{
    [Fact]
    public void TheGroupsTakeTurnsWithAllRedBetween()
    {
        var light = new Lanecraft.Engine.GameObject(Engine, "Signals").AddComponent<TrafficLight>();
        var a = Connector();
        var b = Connector();
        light.Setup([[a], [b]]);
        var states = new List<(SignalState A, SignalState B)>();
        for (int i = 0; i < 60 * (int)light.CycleTime; i++)
        {
            Host.RunFrames(1);
            // Only changes are recorded, so a phase lasting hundreds of frames gives one entry.
            // The expected list ends with its first pair again, because the run has to reach the
            // start of the next cycle.
            if (states.Count == 0 || states[^1] != (a.Signal, b.Signal)) states.Add((a.Signal, b.Signal));
        }
        Assert.Equal(
            [(SignalState.Green, SignalState.Red), (SignalState.Amber, SignalState.Red), (SignalState.Red, SignalState.Red),
             (SignalState.Red, SignalState.Green), (SignalState.Red, SignalState.Amber), (SignalState.Red, SignalState.Red),
             (SignalState.Green, SignalState.Red)],
            states);
    }

    /// <summary>
    /// Each call builds a small network of its own; only the connector's Signal is read.
    /// </summary>
    private static LaneConnector Connector()
    {
        var b = new RoadNetworkBuilder();
        int from = b.AddLane(TestRoads.Line(new(0, 0, 0), new(0, 0, 10)), 50, "A");
        int to = b.AddLane(TestRoads.Line(new(0, 0, 20), new(0, 0, 30)), 50, "A");
        int j = b.AddJunction(new(0, 0, 15), JunctionKind.Signals);
        return b.AddConnector(from, to, j, [], false, TurnDirection.Straight);
    }
}
