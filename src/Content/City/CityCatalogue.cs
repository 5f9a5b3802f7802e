using Lanecraft.Content.Routes;
using Lanecraft.Engine;
using Lanecraft.Platform;

namespace Lanecraft.Content.City;

/// <summary>The cities of the game: their scenes, the traffic's car templates, and each city's lesson routes.</summary>
public static class CityCatalogue
{
    /// <summary>The city scenes, by name.</summary>
    public static IReadOnlyList<string> Names { get; } = [City1Plan.Name];

    public static void Register(GameEngine engine)
    {
        PhysicsLayers.Register(engine);
        TrafficCarLooks.Register(engine);
        CityWindows.Register(engine.Resources);
        engine.Scenes.Register(City1Plan.Name, _ => CityScene.BuildInSlices(engine, City1Plan.Create()));
        RouteCatalogue.Register(engine, City1Plan.Name);
    }
}
