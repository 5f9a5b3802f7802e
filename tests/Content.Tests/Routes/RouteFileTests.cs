/*
 * Checks route files from JSON text to a drivable plan. RouteReader turns text into a route or
 * throws a RouteFormatException naming file and fault; RouteNetworkCheck then compares the route's
 * points with a loaded road network and throws the same exception type. The bad texts need no
 * scene, while the network tests load a small crossroad or the whole city first. The last test
 * takes the shipped routes through the check and on into RoutePlanner.
 */
using Lanecraft.Content.City;
using Lanecraft.Game.Routes;
using Lanecraft.Platform.Tests.Traffic;
using Lanecraft.Platform.Traffic;
using Lanecraft.TestKit;

namespace Lanecraft.Content.Tests.Routes;

public sealed class RouteFileTests : EngineTest
{
    /// <summary>
    /// Tests derive variants from this text with Replace, which changes nothing when the search
    /// text is absent, so the spacing inside the brackets must match theirs exactly.
    /// </summary>
    private const string Good = """
        { "LevelName": "City_1", "Number": 2, "Reward": 150,
          "Start": { "Position": [1.75, 0, 40], "Rotation": [0, 0, 0, 1] },
          "Finish": { "Position": [4.75, 0, 80] },
          "Pairs": [ { "A": { "Position": [1.75, 0, 50] }, "B": { "Position": [1.75, 0, 60] } } ] }
        """;

    [Fact]
    public void AGoodFileReadsIntoARoute()
    {
        var route = RouteReader.Read("Routes/Test/Route_2.json", "Route_2", Good);
        Assert.Equal("Route_2", route.Name);
        Assert.Equal(("City_1", 2, 150), (route.LevelName, route.Number, route.Reward));
        Assert.Single(route.Pairs);
        Assert.Equal(60f, route.Pairs[0].B.Position.Z);
        // Finish gives no Rotation in the text, so this shows that an omitted rotation reads as
        // identity.
        Assert.Equal(System.Numerics.Quaternion.Identity, route.Finish.Rotation);
    }

    /// <summary>
    /// Each row pairs a text with words its message must contain. The rows for a short position, a
    /// zero Number and an all-zero rotation also have an empty Pairs list, and their own fault must
    /// still be named.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("""{ "LevelName": "City_1", "Number": 1, "Reward": 1, "Start": { "Position": [0,0,0] }, "Finish": { "Position": [0,0,0] } }""", "Pairs is missing")]
    [InlineData("""{ "LevelName": "City_1", "Number": 1, "Reward": 1, "Start": { "Position": [0,0,0] }, "Finish": { "Position": [0,0,0] }, "Pairs": [] }""", "at least one pair")]
    [InlineData("""{ "LevelName": "City_1", "Number": 1, "Reward": 1, "Start": { "Position": [0,0] }, "Finish": { "Position": [0,0,0] }, "Pairs": [] }""", "Start.Position needs 3 numbers")]
    [InlineData("""{ "LevelName": "City_1", "Number": 0, "Reward": 1, "Start": { "Position": [0,0,0] }, "Finish": { "Position": [0,0,0] }, "Pairs": [] }""", "Number must be 1 or more")]
    [InlineData("""{ "LevelName": "City_1", "Number": 1, "Reward": 1, "Start": { "Position": [0,0,0], "Rotation": [0,0,0,0] }, "Finish": { "Position": [0,0,0] }, "Pairs": [] }""", "Start.Rotation is not a rotation")]
    [InlineData("""{ "LevelName": "City_1", "Number": 1, "Reward": 1, "Start": { "Position": [0,0,0] }, "Finish": { "Position": [0,0,0] }, "Pairs": [ { "A": { "Position": [0,0,0] } } ] }""", "Pairs[0].B is missing")]
    public void ABadFileIsAnErrorNamingTheFileAndTheFault(string json, string fault)
    {
        var e = Assert.Throws<RouteFormatException>(() => RouteReader.Read("Routes/Test/Route_9.json", "Route_9", json));
        // The path passed to Read must lead the message, so a fault can be traced to its file.
        Assert.StartsWith("Routes/Test/Route_9.json: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void APointAwayFromEveryRoadIsAFault()
    {
        var (network, _) = TestRoads.Scene(Engine, TestRoads.Crossroad(JunctionKind.Signals));
        // Moves only B of the pair, from x 1.75 to x 40. The text is still well formed, so Read
        // succeeds and the fault is left for the network check.
        var route = RouteReader.Read("Route_3.json", "Route_3", Good.Replace("[1.75, 0, 60]", "[40, 0, 60]"));
        var e = Assert.Throws<RouteFormatException>(() => RouteNetworkCheck.Check("Route_3.json", route, network));
        Assert.Contains("Pairs[0].B at (40, 0, 60)", e.Message);
        // Check reports by throwing, so returning is the pass: a start moved to (0, 0, -40) must
        // still be accepted.
        RouteNetworkCheck.Check("Route_2.json", RouteReader.Read("Route_2.json", "Route_2", Good.Replace("[1.75, 0, 40]", "[0, 0, -40]")), network);
    }

    [Fact]
    public void TheCitysRoutesAreTenOrMoreAndAllLieOnItsRoads()
    {
        CityCatalogue.Register(Engine);
        Engine.Scenes.Load(City1Plan.Name);
        var network = Engine.FindObjectOfType<RoadNetwork>()!;
        var routes = Engine.Resources.LoadAll<Route>("Routes/" + City1Plan.Name);
        Assert.True(routes.Count >= 10);
        // Sorted numbers must equal 1 to the count, which rules out gaps and duplicates together:
        // 1, 2, 4 would fail against 1, 2, 3.
        Assert.Equal(Enumerable.Range(1, routes.Count), routes.Select(r => r.Number).Order());
        foreach (var route in routes)
        {
            Assert.Equal(City1Plan.Name, route.LevelName);
            RouteNetworkCheck.Check(route.Name, route, network);
            // The plan runs from the start through the B point of each pair, in file order, to the
            // finish; the A points are not passed.
            var (plan, _) = RoutePlanner.Plan(network, route.Start.Position, route.Pairs.Select(p => p.B.Position).ToList(), route.Finish.Position);
            Assert.True(plan.FinishOffset > 2f, $"{route.Name} finishes in a parking bay beside the kerb lane");
        }
    }
}
