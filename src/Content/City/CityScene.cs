using Lanecraft.Content.Routes;
using Lanecraft.Engine;
using Lanecraft.Game.Environment;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Platform;
using Lanecraft.Platform.Traffic;
using System.Numerics;

namespace Lanecraft.Content.City;

/// <summary>
/// Builds a city scene from its plan: the road network, the traffic lights, the traffic manager and the spawner
/// that keeps traffic at the camera, the drawn streets, blocks, props and lights that follow day and night, the
/// wall round the drivable area and the country beyond it, the coins, the filling station's refill zone, and
/// the places the game puts its own objects on (respawn points, the skidmarks).
/// </summary>
public static class CityScene
{
    public const string TrafficCarFolder = "TrafficCars/";

    public static void Build(GameEngine engine, CityPlan plan, int trafficCars = 40)
    {
        foreach (float _ in BuildInSlices(engine, plan, trafficCars)) { }
    }

    /// <summary>Builds the city a part at a time, so the loading screen moves while it is made.</summary>
    public static IEnumerable<float> BuildInSlices(GameEngine engine, CityPlan plan, int trafficCars = 40)
    {
        var layout = new CityLayout(plan);
        var city = new CityNetwork(layout);

        var networkObject = new GameObject(engine, "RoadNetwork");
        var network = networkObject.AddComponent<RoadNetwork>();
        network.SetData(city.Data);
        yield return 0.15f;

        var keepClear = RouteFinishes(engine, plan.Name);
        var props = new CityProps(layout, keepClear);
        keepClear.AddRange(props.RoadWorks.Select(w => w.At));
        var looks = new CityLooks(layout, city, keepClear);
        looks.Build(engine);
        var nightLights = new GameObject(engine, "NightLights").AddComponent<EnableRendererAtNight>();
        nightLights.Renderers.AddRange(looks.NightRenderers);
        var edge = new CityEdge(layout);
        edge.Build(engine, looks.Material);
        new GameObject(engine, "DrivableArea").AddComponent<DrivableArea>().SetOutline(edge.DrivableOutline);
        var outskirts = new CityOutskirts(layout, edge);
        outskirts.Build(engine);
        looks.LayGround(engine, edge.Surfaces.Concat(outskirts.Surfaces));
        nightLights.Renderers.AddRange(outskirts.NightRenderers);
        nightLights.Lamps = AddStreetLights(engine, looks.StreetLampHeads);
        var view = AddViewCamera(engine);
        yield return 0.6f;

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

        yield return 0.7f;

        var managerObject = new GameObject(engine, "TrafficManager");
        var manager = managerObject.AddComponent<TrafficManager>();
        manager.Network = network;

        // The traffic starts around the city's own view; in play the ambient traffic keeps it at the player's camera.
        var spawnerObject = new GameObject(engine, "Traffic");
        spawnerObject.Transform.Position = view.Position;
        var spawner = spawnerObject.AddComponent<TrafficSpawner>();
        spawner.TrafficManager = manager;
        spawner.CarCount = trafficCars;
        spawner.Seed = plan.Seed;
        spawner.CarTemplates = engine.Resources.LoadAll<Template>(TrafficCarFolder.TrimEnd('/')).ToArray();
        spawnerObject.AddComponent<AmbientTrafficController>();
        yield return 0.85f;

        PlaceMarkers(engine, city);
        CityFreeRide.Build(engine, city, looks);
        props.Build(engine, looks.Solids);
        AddColliders(engine, looks.Solids.Concat(edge.Solids));
        yield return 1f;
    }

    /// <summary>Where the city's lessons end: parking bays kept free of parked cars, with no road works just before them. A route that cannot be read is skipped here (the route check reports it).</summary>
    private static List<Vector3> RouteFinishes(GameEngine engine, string city)
    {
        var finishes = new List<Vector3>();
        foreach (var (_, name) in RouteCatalogue.Files(city))
        {
            try
            {
                if (engine.Resources.Load<Route>($"Routes/{city}/{name}") is { } route) finishes.Add(route.Finish.Position);
            }
            catch (RouteFormatException)
            {
            }
        }
        return finishes;
    }

    /// <summary>The pools of warm light round every street lamp, baked into the city's ground light map (the renderer lights it as the day ends).</summary>
    private static GroundLightMap? AddStreetLights(GameEngine engine, List<Vector3> heads)
    {
        if (heads.Count == 0) return null;
        const float reach = 14f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var h in heads)
        {
            min = Vector2.Min(min, new Vector2(h.X, h.Z));
            max = Vector2.Max(max, new Vector2(h.X, h.Z));
        }
        var map = new GameObject(engine, "StreetLights").AddComponent<GroundLightMap>();
        map.Begin(min - new Vector2(reach + 4f), max + new Vector2(reach + 4f), 512);
        var light = new Color(1f, 0.82f, 0.58f) * 1.15f;
        foreach (var h in heads) map.AddPool(h with { Y = 0f }, reach, light);
        map.Bake("StreetLights");
        return map;
    }

    private static Transform AddViewCamera(GameEngine engine)
    {
        var go = new GameObject(engine, "City View Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(26f, 5.5f, 220.5f);
        go.Transform.LookAt(new Vector3(112f, 0f, 217f));
        var camera = go.AddComponent<Camera>();
        camera.FarClipPlane = 600f;
        go.AddComponent<CityViewCamera>();
        return go.Transform;
    }

    private static void AddColliders(GameEngine engine, IEnumerable<(Vector3 Bottom, Vector3 Size, float Yaw)> solids)
    {
        var root = new GameObject(engine, "StaticColliders");
        var ground = new GameObject(engine, "Ground") { Layer = PhysicsLayers.Road };
        ground.Transform.SetParent(root.Transform);
        ground.Transform.Position = new Vector3(165f, -1f, 165f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1300f, 2f, 1300f);
        int i = 0;
        foreach (var (bottom, size, yaw) in solids)
        {
            var go = new GameObject(engine, $"Solid_{i++}");
            go.Transform.SetParent(root.Transform);
            go.Transform.SetPositionAndRotation(bottom + new Vector3(0f, size.Y / 2f, 0f), Rotations.Euler(0f, yaw, 0f));
            go.AddComponent<BoxCollider>().Size = size;
        }
    }

    private static void PlaceMarkers(GameEngine engine, CityNetwork city)
    {
        var respawn = new GameObject(engine, "RespawnPoints");
        int r = 0;
        foreach (var lane in city.Data.Lanes)
        {
            for (float s = 20f; s < lane.Length - 20f; s += 40f)
            {
                var point = new GameObject(engine, $"Respawn_{r++}");
                point.Transform.SetParent(respawn.Transform);
                point.Transform.SetPositionAndRotation(lane.Path.PositionAt(s), Rotations.LookRotation(lane.Path.DirectionAt(s)));
            }
        }
        respawn.AddComponent<RespawnPoints>();
        new GameObject(engine, "Skidmarks");
    }
}
