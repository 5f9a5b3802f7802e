using Lanecraft.Engine;
using Lanecraft.Platform.Traffic;
using System.Numerics;

namespace Lanecraft.Content.City;

/// <summary>
/// Builds a city scene from its plan: the road network, the traffic lights, the traffic manager and spawner,
/// the drawn streets, blocks and props, and the places the game puts its own objects on (respawn points,
/// coins, the filling station's refill zone, the skidmarks).
/// </summary>
public static class CityScene
{
    public const string TrafficCarFolder = "TrafficCars/";

    public static void Build(GameEngine engine, CityPlan plan, int trafficCars = 40)
    {
        var layout = new CityLayout(plan);
        var city = new CityNetwork(layout);

        var networkObject = new GameObject(engine, "RoadNetwork");
        var network = networkObject.AddComponent<RoadNetwork>();
        network.SetData(city.Data);

        var looks = new CityLooks(layout, city);
        looks.Build(engine);

        var lights = new GameObject(engine, "TrafficLights");
        foreach (var junction in city.Junctions)
        {
            if (junction.Node.Kind != NodeKind.Signals) continue;
            var go = new GameObject(engine, "Signals_" + junction.Node.Id);
            go.Transform.SetParent(lights.Transform);
            go.Transform.Position = CityLayout.Position(junction.Node);
            var light = go.AddComponent<TrafficLight>();
            light.Offset = junction.Index * 5f;
            light.Setup(junction.SignalGroups, looks.SignalHeads(engine, junction, go.Transform));
        }

        var managerObject = new GameObject(engine, "TrafficManager");
        var manager = managerObject.AddComponent<TrafficManager>();
        manager.Network = network;

        var spawnerObject = new GameObject(engine, "Traffic");
        var spawner = spawnerObject.AddComponent<TrafficSpawner>();
        spawner.TrafficManager = manager;
        spawner.CarCount = trafficCars;
        spawner.Seed = plan.Seed;
        spawner.CarTemplates = engine.Resources.LoadAll<Template>(TrafficCarFolder.TrimEnd('/')).ToArray();

        PlaceMarkers(engine, city);
    }

    private static void PlaceMarkers(GameEngine engine, CityNetwork city)
    {
        var respawn = new GameObject(engine, "RespawnPoints");
        var coins = new GameObject(engine, "Coins");
        int r = 0, c = 0;
        foreach (var lane in city.Data.Lanes)
        {
            for (float s = 20f; s < lane.Length - 20f; s += 40f)
            {
                var point = new GameObject(engine, $"Respawn_{r++}");
                point.Transform.SetParent(respawn.Transform);
                point.Transform.SetPositionAndRotation(lane.Path.PositionAt(s), Rotations.LookRotation(lane.Path.DirectionAt(s)));
            }
            // A coin on every other lane, halfway along, a metre above the road.
            if (lane.Index % 2 == 0 && lane.Length > 60f)
            {
                var coin = new GameObject(engine, $"CoinPlace_{c++}");
                coin.Transform.SetParent(coins.Transform);
                coin.Transform.Position = lane.Path.PositionAt(lane.Length * 0.5f) + new Vector3(0f, 1f, 0f);
            }
        }
        new GameObject(engine, "Skidmarks");
    }
}
