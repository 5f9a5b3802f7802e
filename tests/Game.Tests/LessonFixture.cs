using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Tests;

/// <summary>Small lesson worlds: routes of a made-up city, gates along the Z axis, and a stand-in car body tagged "Player".</summary>
internal static class LessonFixture
{
    public const string City = "TestCity";

    /// <summary>A route with <paramref name="gates"/> gates 20 m apart along +Z, starting at the origin; the finish 20 m past the last gate.</summary>
    public static Route Route(string name, int number, int gates = 2, int reward = 100)
    {
        var route = new Route { Name = name, Number = number, Reward = reward, LevelName = City };
        route.Start = new Point { Position = Vector3.Zero };
        for (int i = 0; i < gates; i++)
        {
            float z = 20f * (i + 1);
            route.Pairs.Add(new PointPair { A = new Point { Position = new Vector3(0f, 0f, z - 10f) }, B = new Point { Position = new Vector3(0f, 0f, z) } });
        }
        route.Finish = new Point { Position = new Vector3(0f, 0f, 20f * (gates + 1)) };
        return route;
    }

    /// <summary>Registers the routes as the city's assets and makes the first the lesson to play.</summary>
    public static void RegisterCity(GameEngine engine, params Route[] routes)
    {
        foreach (var r in routes) engine.Resources.Register($"Routes/{City}/{r.Name}", r);
        GameConfig.CurrentLevel = City;
        GameConfig.FreePlay = false;
        if (routes.Length > 0) GameConfig.CurrentRoute = routes[0].Name;
    }

    /// <summary>A floating body with two colliders, tagged as the player's car, that the test moves by hand.</summary>
    public static Rigidbody PlayerBody(GameEngine engine, Vector3 at)
    {
        var go = new GameObject(engine, "PlayerBody") { Tag = "Player" };
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        var cabin = go.AddComponent<BoxCollider>();
        cabin.Size = new Vector3(1.6f, 0.6f, 2f);
        cabin.Center = new Vector3(0f, 0.6f, 0f);
        return rb;
    }
}
