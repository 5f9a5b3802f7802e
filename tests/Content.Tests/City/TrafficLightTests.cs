/*
 * Loads the city scene and runs it for a simulated minute, checking on each frame that no two
 * crossing connectors of a signalled junction may go together. The test gathers the connectors
 * once, then reads their live signal state after each frame. SameApproach and Opposite excuse the
 * permitted pairs, and both work from ApproachDirection.
 */
using Lanecraft.Content.City;
using Lanecraft.Platform.Traffic;
using Lanecraft.TestKit;

namespace Lanecraft.Content.Tests.City;

public sealed class TrafficLightTests : EngineTest
{
    [Fact]
    public void NoCrossroadOfTheCityEverShowsGoToBothWays()
    {
        CityCatalogue.Register(Engine);
        Engine.Scenes.Load(City1Plan.Name);
        var lights = new List<TrafficLight>();
        Engine.FindObjectsOfType(lights);
        Assert.Equal(6, lights.Count);
        var network = Engine.FindObjectOfType<RoadNetwork>()!;
        var connectors = network.Lanes.SelectMany(l => l.Connectors).Where(c => network.Junctions[c.Junction].Kind == JunctionKind.Signals).ToList();

        // Collects the states met during the run, so the last assertion fails if the lights stick
        // and the conflict check passes only because nothing changed.
        var seen = new HashSet<SignalState>();
        for (int frame = 0; frame < 60 * 70; frame++)
        {
            Host.RunFrames(1);
            foreach (var c in connectors)
            {
                seen.Add(c.Signal);
                Assert.Equal(c.Signal == SignalState.Red, c.IsRed);
                Assert.Equal(c.Signal == SignalState.Green, c.GreenTimeLeft > 0f);
                // A red connector may conflict with anything, so only green and amber ones go on
                // to the pair check.
                if (c.Signal == SignalState.Red) continue;
                // Whatever crosses a connector that may go must be held.
                foreach (var other in c.Conflicts)
                {
                    if (other.Lane != c.Lane && SameApproach(network, c, other)) continue;
                    Assert.True(other.IsRed || SameApproach(network, c, other) || Opposite(network, c, other),
                        $"connectors {c.Lane}/{c.Index} and {other.Lane}/{other.Index} may both go");
                }
            }
        }
        Assert.Equal(new[] { SignalState.Green, SignalState.Amber, SignalState.Red }.ToHashSet(), seen);
    }

    private static System.Numerics.Vector3 ApproachDirection(RoadNetwork network, LaneConnector c)
    {
        // The last two points give the heading at the stop end, whatever bends the lane has before
        // it; a lane therefore needs at least two distinct points.
        var points = network.Lanes[c.Lane].Points;
        return System.Numerics.Vector3.Normalize(points[^1].Position - points[^2].Position);
    }

    /// <summary>
    /// Unit vectors make the dot product the cosine of the angle, so above 0.9 means headings
    /// within about 26 degrees.
    /// </summary>
    private static bool SameApproach(RoadNetwork network, LaneConnector a, LaneConnector b) =>
        System.Numerics.Vector3.Dot(ApproachDirection(network, a), ApproachDirection(network, b)) > 0.9f;

    /// <summary>Oncoming approaches share their green; a left turn across them gives way instead.</summary>
    private static bool Opposite(RoadNetwork network, LaneConnector a, LaneConnector b) =>
        System.Numerics.Vector3.Dot(ApproachDirection(network, a), ApproachDirection(network, b)) < -0.9f && (a.GivesWay || b.GivesWay);
}
