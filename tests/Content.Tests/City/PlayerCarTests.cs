/*
 * Checks how traffic and a player's car treat each other: traffic stops behind one standing in its
 * lane, is cleared from around one put down on the road, and its own cars are not taken for
 * players' cars. The first test uses a small test crossroad, the second the whole city with its
 * spawner running, the third a lone traffic car.
 */
using Lanecraft.Content.Cars;
using Lanecraft.Content.City;
using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Tests.Traffic;
using Lanecraft.Platform.Traffic;
using Lanecraft.TestKit;

namespace Lanecraft.Content.Tests.City;

/// <summary>The traffic shares the road with players' cars it does not drive.</summary>
public sealed class PlayerCarTests : EngineTest
{
    [Fact]
    public void TrafficStopsBehindAPlayersCarStandingInItsLane()
    {
        var (network, manager) = TestRoads.Scene(Engine, TestRoads.Crossroad(JunctionKind.Signals));
        TestRoads.RedForNorth(Engine, network);
        CarCatalogue.Register(Engine);
        var path = network.Lanes[0].Path;
        // Set at 100 m along the lane and turned to its direction, 0.6 m up so that it settles
        // onto the road. It is given no input and stays standing.
        var player = Engine.Instantiate(CarCatalogue.Folder + "Sedan_3", path.PositionAt(100f) + new System.Numerics.Vector3(0f, 0.6f, 0f),
            Rotations.LookRotation(path.DirectionAt(100f)))!;
        var behind = TestRoads.Car(network, manager, 0, 40f, 14f);

        Host.RunFor(10);

        Assert.Equal(0f, behind.Speed);
        float playerAlong = 100f;
        // Both places are measured along the lane. The distance between them, less the traffic
        // car's half length and 2.3 m, is the gap: with Distance 92 and HalfLength 2.2 it is 100 -
        // 92 - 2.2 - 2.3 = 3.5 m, within the allowed 1 to 6.
        Assert.InRange(playerAlong - behind.Distance - behind.HalfLength - 2.3f, 1f, 6f);
        Assert.True(player.IsAlive());
    }

    [Fact]
    public void APlayersCarPutOnTheRoadWhereATrafficCarDrivesFindsTheRoadClear()
    {
        CarCatalogue.Register(Engine);
        CityCatalogue.Register(Engine);
        Engine.Scenes.Load(City1Plan.Name);
        var spawner = Engine.FindObjectOfType<TrafficSpawner>()!;
        // The spawner needs time to fill the streets, and a car must be active before one can be
        // picked.
        Assert.True(Host.RunUntil(() => spawner.ActiveCount > 5, 600));
        Host.RunFor(2);
        // The agent is kept in a local because its car is expected to leave the active list once
        // the player appears.
        var passing = spawner.ActiveCars[0].Agent;
        var at = passing.Position + new System.Numerics.Vector3(0f, 0.6f, 0f);
        var player = Engine.Instantiate(CarCatalogue.Folder + "Sedan_3", at, Rotations.LookRotation(passing.Forward))!;
        Host.RunFrames(2);
        // Checks the cars still active, whose number may have changed; the one that was in the way
        // is checked through its own agent below.
        foreach (var car in spawner.ActiveCars)
            Assert.True(System.Numerics.Vector3.Distance(car.Agent.Position, player.Transform.Position) > spawner.PlayerClearRadius);
        Assert.False(passing.IsOnNetwork);
    }

    [Fact]
    public void TrafficCarsAreNoPlayersCars()
    {
        CarCatalogue.Register(Engine);
        TrafficCarLooks.Register(Engine);
        var car = Engine.Instantiate(CityScene.TrafficCarFolder + "Car_0", new System.Numerics.Vector3(0f, -300f, 0f), System.Numerics.Quaternion.Identity)!;
        // Parked below the city, a car with the game's plugin would be "fallen" and put back on the road.
        Assert.Null(car.GetComponent<CarGamePlugin>());
        // The shared list is checked as well as the component, since a car could be entered there
        // by other means.
        Assert.DoesNotContain(CarGamePlugin.AllVehicles, v => v.GameObject == car);
    }
}
