/*
 * Runs the autopilot without a car, on a bare object in the city without traffic, and follows its
 * agent frame by frame. A change from lane to connector counts as entering a crossroad; there the
 * test compares the signal shown on the approach with the turn and, at a stop line, requires an
 * earlier halt.
 */
using Lanecraft.Content.City;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Platform.Traffic;
using Lanecraft.TestKit;

namespace Lanecraft.Content.Tests.City;

public sealed class AutopilotTests : EngineTest
{
    [Theory]
    [InlineData("Route_4")]
    [InlineData("Route_10")]
    public void TheAutopilotSignalsItsTurnsHaltsAtStopLinesAndParksAtTheFinish(string name)
    {
        CityCatalogue.Register(Engine);
        Engine.Scenes.Load(City1Plan.Name);
        Engine.FindObjectOfType<TrafficSpawner>()!.CarCount = 0;
        var network = Engine.FindObjectOfType<RoadNetwork>()!;
        var route = Engine.Resources.Load<Route>($"Routes/{City1Plan.Name}/{name}")!;
        var autopilot = new GameObject(Engine, "Autopilot").AddComponent<Autopilot>();
        autopilot.Drive(route.Start.Position, route.Pairs.Select(p => p.B.Position).ToList(), route.Finish.Position);
        var agent = autopilot.Agent;

        int crossroads = 0, stopLines = 0;
        bool halted = false;
        int lastConnector = -1;
        for (int frame = 0; frame < 60 * 300 && !agent.Finished; frame++)
        {
            // Signal and halt are taken before the frame runs, because that frame may already
            // carry the agent onto the connector.
            var signal = agent.Indicator;
            bool stoppedBefore = halted;
            Host.RunFrames(1);
            // Latched: one moment at exactly zero speed on the lane is enough, though the agent is
            // moving again when it crosses the line.
            if (agent.Connector < 0 && agent.Speed == 0f) halted = true;
            // A connector index of -1 means the agent is on a lane, so this is true only in the
            // frame of entry and each crossroad counts once.
            if (agent.Connector >= 0 && lastConnector < 0)
            {
                crossroads++;
                var c = network.Lanes[agent.Lane].Connectors[agent.Connector];
                var expected = c.Turn switch { TurnDirection.Left => TurnSignal.Left, TurnDirection.Right => TurnSignal.Right, _ => TurnSignal.Off };
                Assert.Equal(expected, signal);
                if (c.ForceStop)
                {
                    stopLines++;
                    Assert.True(stoppedBefore, "the autopilot drove over a stop line without halting");
                }
            }
            // Forgotten on leaving the crossroad, so a halt at one stop line cannot serve for the
            // next.
            if (agent.Connector < 0 && lastConnector >= 0) halted = false;
            lastConnector = agent.Connector;
        }
        Assert.True(agent.Finished);
        Assert.Equal(0, agent.RedLightsRun);
        // Without these minimums a route lacking turns or stop lines would pass with the checks in
        // the loop never run.
        Assert.True(crossroads >= 2);
        Assert.True(stopLines >= 1);
        Assert.True(System.Numerics.Vector3.Distance(agent.Position, route.Finish.Position) < 1.5f);
    }
}
