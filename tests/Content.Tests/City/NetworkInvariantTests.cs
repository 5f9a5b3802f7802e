/*
 * Checks the lane network built from City_1's plan against what code following a car along it
 * relies on. The network is built once, without an engine, and the tests only read it. Places are
 * named by LaneRef, which Point resolves and AllPoints lists; the tests then examine neighbour
 * references, joins between lanes and connectors, direction, reach and the mix of crossroads.
 */
using Lanecraft.Content.City;
using Lanecraft.Platform.Traffic;
using System.Numerics;

namespace Lanecraft.Content.Tests.City;

/// <summary>The network of City_1 as the rule monitor reads it.</summary>
public sealed class NetworkInvariantTests
{
    private static readonly CityNetwork s_city = new(new CityLayout(City1Plan.Create()));

    private static Lane[] Lanes => s_city.Data.Lanes;

    /// <summary>
    /// A connector of -1 means the point index belongs to the lane itself; otherwise it counts
    /// along that connector's own points.
    /// </summary>
    private static LanePoint Point(LaneRef r) =>
        r.Connector < 0 ? Lanes[r.Lane].Points[r.Point] : Lanes[r.Lane].Connectors[r.Connector].Points[r.Point];

    /// <summary>
    /// Yields each point with the reference that leads to it, lane points before the lane's
    /// connectors, so a test can tell a point from its neighbours.
    /// </summary>
    private static IEnumerable<(LaneRef Self, LanePoint Point)> AllPoints()
    {
        foreach (var lane in Lanes)
        {
            for (int i = 0; i < lane.Points.Length; i++) yield return (new LaneRef(lane.Index, -1, i), lane.Points[i]);
            foreach (var c in lane.Connectors)
            {
                for (int i = 0; i < c.Points.Length; i++) yield return (new LaneRef(lane.Index, c.Index, i), c.Points[i]);
            }
        }
    }

    [Fact]
    public void EveryNearbyReferenceResolvesToAPointCloseBy()
    {
        foreach (var (self, point) in AllPoints())
        {
            Assert.NotEmpty(point.Nearby);
            foreach (var r in point.Nearby)
            {
                // The indices are checked from the outside in, since each later lookup, and Point
                // at the end, would throw on a bad one instead of failing with a clear range.
                Assert.InRange(r.Lane, 0, Lanes.Length - 1);
                Assert.InRange(r.Connector, -1, Lanes[r.Lane].Connectors.Length - 1);
                int count = r.Connector < 0 ? Lanes[r.Lane].Points.Length : Lanes[r.Lane].Connectors[r.Connector].Points.Length;
                Assert.InRange(r.Point, 0, count - 1);
                // A point listed as its own neighbour would be a hop that leads nowhere.
                Assert.NotEqual(self, r);
                Assert.True(Vector3.Distance(Point(r).Position, point.Position) <= RoadNetworkBuilder.NearbyReach + 0.01f, $"{self} -> {r} is far");
            }
        }
    }

    [Fact]
    public void ConnectorsRunFromALaneEndToTheStartOfTheirTargetLane()
    {
        foreach (var lane in Lanes)
        {
            Assert.NotEmpty(lane.Connectors);
            foreach (var c in lane.Connectors)
            {
                Assert.Equal(lane.Index, c.Lane);
                // Compared exactly, not within a tolerance: a connector starts on the last point
                // of its lane and ends on the first point of its target.
                Assert.Equal(lane.Points[^1].Position, c.Points[0].Position);
                Assert.Equal(Lanes[c.TargetLane].Points[0].Position, c.Points[^1].Position);
                Assert.True(c.Points.Length >= 4, "a connector is long enough for the stop-line and blinker checks");
            }
        }
    }

    [Fact]
    public void LanePointsRunInTheLaneDirectionAndSpeedLimitsAreTheCitysOwn()
    {
        var limits = new HashSet<float>();
        foreach (var lane in Lanes)
        {
            Assert.Contains(lane.SpeedLimit, new[] { 30f, 50f, 60f, 70f });
            limits.Add(lane.SpeedLimit);
            // Each step turns little from the one before: the points follow one direction of travel.
            for (int i = 2; i < lane.Points.Length; i++)
            {
                var a = lane.Points[i - 1].Position - lane.Points[i - 2].Position;
                var b = lane.Points[i].Position - lane.Points[i - 1].Position;
                // For unit vectors the dot product is the cosine of the turn, so above 0.9 allows
                // up to about 25 degrees between steps.
                Assert.True(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)) > 0.9f, $"lane {lane.Index} turns back at point {i}");
            }
        }
        // Each limit was found among the four allowed, so four different values mean that each of
        // them is in use.
        Assert.Equal(4, limits.Count);
    }

    [Fact]
    public void OneHopPerCheckKeepsUpWithACarAt130()
    {
        // Every fifth frame at 60 frames per second, a car at 130 km/h moves about three metres.
        float perCheck = 130f / 3.6f * 5f / 60f;
        foreach (var lane in Lanes)
        {
            for (int i = 0; i + 1 < lane.Points.Length; i++)
            {
                float furthest = 0f;
                foreach (var r in lane.Points[i].Nearby)
                {
                    // Only later points of the same lane count, measured along the path and not
                    // straight across, so a hop back or to a neighbouring lane adds no reach.
                    if (r.Lane == lane.Index && r.Connector < 0 && r.Point > i) furthest = MathF.Max(furthest, lane.Path.Distances[r.Point] - lane.Path.Distances[i]);
                }
                // Asks for two checks' travel, about 6 m, to leave room for a late one. Near the
                // end only the rest of the lane can be asked: 4 m before it, 3.99 m is enough.
                Assert.True(furthest >= MathF.Min(perCheck * 2f, lane.Length - lane.Path.Distances[i] - 0.01f), $"lane {lane.Index} point {i} reaches only {furthest} m ahead");
            }
            // From the end of the lane the tracker can hop several points into each connector.
            foreach (var c in lane.Connectors)
                Assert.Contains(new LaneRef(lane.Index, c.Index, 3), lane.Points[^1].Nearby);
        }
    }

    [Fact]
    public void TheCityHasEveryKindOfCrossroad()
    {
        var connectors = Lanes.SelectMany(l => l.Connectors).ToList();
        Assert.Contains(connectors, c => c.ForceStop);
        Assert.Contains(s_city.Junctions, j => j.Node.Kind == NodeKind.Signals && j.Arms.Count == 4);
        Assert.Contains(s_city.Junctions, j => j.Node.Kind == NodeKind.Signals && j.Arms.Count == 3);
        Assert.Contains(s_city.Junctions, j => j.Node.Kind == NodeKind.StopLines && j.Arms.Count == 4);
        Assert.Contains(Lanes, l => l.LeftLane >= 0);
        // Skip(1) shifts the count, so i = 0 is the lane's second point and i + 1 its real index.
        // First and last points are left out, so the slow bend must lie within a lane.
        Assert.Contains(Lanes, l => l.Points.Skip(1).SkipLast(1).Select((p, i) => l.Path.BendSpeeds[i + 1]).Any(v => v < 15f));
        foreach (var lane in Lanes)
        {
            // The rule monitor reads the first connector's stop flag for the whole lane.
            Assert.All(lane.Connectors, c => Assert.Equal(lane.Connectors[0].ForceStop, c.ForceStop));
        }
    }
}
