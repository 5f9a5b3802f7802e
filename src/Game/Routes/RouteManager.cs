using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform;

namespace Lanecraft.Game.Routes;

/// <summary>
/// Builds the lesson route of the current city in the world (a gate with a guiding trail per pair of points,
/// and the finish gate), counts the gates passed, grades the lesson, keeps the best grade per route and can
/// move on to the next route of the city.
/// </summary>
public sealed class RouteManager : Component
{
    public const float GateSize = 8f;

    private readonly List<RouteWaypoint> m_waypoints = new();
    private GameObject? m_finish;

    /// <summary>A gate was entered for the first time since it was armed.</summary>
    public static event Action? OnWaypointEnter;

    /// <summary>Template of the finish gate (a <see cref="RouteFinish"/> with its trigger and looks).</summary>
    public Template? FinishTemplate { get; set; }

    /// <summary>Template of the particle effect that draws a gate's guiding trail.</summary>
    public Template? WaypointPS { get; set; }

    /// <summary>The city's routes in ascending number (empty in free ride).</summary>
    public List<Route> AllRoutes { get; } = new();

    public Route? CurrentRoute { get; private set; }

    public IReadOnlyList<RouteWaypoint> Waypoints => m_waypoints;

    public GameObject? Finish => m_finish;

    internal static void RaiseWaypointEnter() => OnWaypointEnter?.Invoke();

    protected override void OnCreate()
    {
        if (GameConfig.FreePlay) return;
        AllRoutes.AddRange(LoadCityRoutes(Engine, GameConfig.CurrentLevel));
        string wanted = GameConfig.CurrentRoute;
        foreach (var route in AllRoutes)
        {
            if (route.Name != wanted) continue;
            LoadRoute(route);
            return;
        }
        Log.Warning($"There is no route \"{wanted}\" in {GameConfig.CurrentLevel}.");
    }

    protected override void OnEnable() => GameController.OnFinish += HandleFinish;

    protected override void OnDisable() => GameController.OnFinish -= HandleFinish;

    /// <summary>Every route asset of a city, in ascending number; equal numbers keep their load order.</summary>
    public static List<Route> LoadCityRoutes(GameEngine engine, string level)
    {
        var routes = engine.Resources.LoadAll<Route>("Routes/" + level);
        // A stable sort: List.Sort is not.
        return routes.OrderBy(r => r.Number).ToList();
    }

    public void LoadRoute(Route? r)
    {
        if (r is null) return;
        CurrentRoute = r;
        foreach (var waypoint in m_waypoints) Engine.Destroy(waypoint.GameObject);
        m_waypoints.Clear();
        if (m_finish is not null) Engine.Destroy(m_finish);
        m_finish = null;

        string name = GameConfig.CurrentRoute;
        for (int i = 0; i < r.Pairs.Count; i++)
        {
            var pair = r.Pairs[i];
            var go = new GameObject(Engine, $"{name}_wp_{i}") { Layer = PhysicsLayers.Trigger };
            go.Transform.SetParent(Transform, worldPositionStays: false);
            go.Transform.Position = pair.B.Position;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(GateSize);
            box.IsTrigger = true;
            var waypoint = go.AddComponent<RouteWaypoint>();
            waypoint.Setup(this, pair, WaypointPS);
            m_waypoints.Add(waypoint);
        }

        if (FinishTemplate is not null)
        {
            var finish = Engine.Instantiate(FinishTemplate, r.Finish.Position, r.Finish.Rotation);
            if (Transform.Parent is not null) finish.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            finish.Transform.Position += finish.Transform.Up * 0.1f;
            m_finish = finish;
        }
        Log.Debug(name + "   loaded!");
    }

    public bool IsNextAvailable()
    {
        int i = CurrentRoute is null ? -1 : AllRoutes.IndexOf(CurrentRoute);
        return i >= 0 && i < AllRoutes.Count - 1;
    }

    /// <summary>Builds the next route of the city and, a frame later, restarts the session at its start.</summary>
    public void LoadNext()
    {
        if (!IsNextAvailable()) return;
        LoadRoute(AllRoutes[AllRoutes.IndexOf(CurrentRoute!) + 1]);
        StartRoutine(RestartNextFrame());
    }

    private System.Collections.IEnumerator RestartNextFrame()
    {
        yield return null;
        GameController.Instance?.Restart();
    }

    /// <summary>The grade of the lesson in progress, 0 to 1: half from the mistakes, half from the gates passed (only above half of them).</summary>
    public float CalculateLevelGrade() => Grade(GameConfig.LevelMistakes, GetCheckedWaypointCount(), GetWaypointCount());

    public static float Grade(int mistakes, int checkedGates, int gates)
    {
        float x = mistakes == 0 ? 0f : (float)mistakes / GameConfig.MaxMistakes;
        float f = gates == 0 ? 0f : (float)checkedGates / gates;
        if (!(f > 0.5f)) f = 0f;
        return (1f - x + f) * 0.5f;
    }

    public int GetCheckedWaypointCount()
    {
        int n = 0;
        foreach (var waypoint in m_waypoints)
        {
            if (waypoint.IsChecked()) n++;
        }
        return n;
    }

    public int GetWaypointCount() => m_waypoints.Count;

    private void HandleFinish()
    {
        var route = CurrentRoute;
        // The instructor's drive shows the lesson; it earns the player no grade.
        if (route is null || InstructorDrive.Driving) return;
        float grade = CalculateLevelGrade();
        float stored = route.CompleteGrade;
        if (stored == 0f) GameConfig.TotalCompletedLevels++;
        if (grade > stored) route.CompleteGrade = grade;
    }
}
