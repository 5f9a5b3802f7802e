using Lanecraft.Engine;

namespace Lanecraft.Game.Routes;

/// <summary>
/// A lesson the player asked to watch the instructor drive: made by the lesson list's WATCH button, kept across
/// the load of the city, and taken (and destroyed) by the instructor's drive of the gameplay scene.
/// </summary>
public sealed class InstructorRequest : Component
{
    public string Level { get; private set; } = "";

    public string Route { get; private set; } = "";

    public static void Make(GameEngine engine, string level, string route)
    {
        while (engine.FindObjectOfType<InstructorRequest>() is { } old) engine.DestroyImmediate(old.GameObject);
        var go = new GameObject(engine, "InstructorRequest");
        var request = go.AddComponent<InstructorRequest>();
        request.Level = level;
        request.Route = route;
        engine.Scenes.KeepAcrossLoads(go);
    }

    /// <summary>Whether a request for this lesson was waiting; any waiting request is used up.</summary>
    public static bool Take(GameEngine engine, string level, string route)
    {
        bool wanted = false;
        while (engine.FindObjectOfType<InstructorRequest>() is { } request)
        {
            wanted |= request.Level == level && request.Route == route;
            engine.DestroyImmediate(request.GameObject);
        }
        return wanted;
    }
}
