using System.Collections;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Session;

/// <summary>
/// Puts the player's car into the city: at the start of the lesson route (career) or of a random route of the
/// city (free ride), and a fresh car on every restart of the session.
/// </summary>
public sealed class CarSpawner : Component
{
    public const string CarFolder = "GameCars/";

    /// <summary>A start with another car this close is taken.</summary>
    public const float StartClearance = 8f;

    private static readonly WaitForSeconds s_roomSettles = new(0.3f);

    private RouteManager? m_rm;
    private VehicleController? m_player;
    private bool m_initialized;

    public VehicleController? Player => m_player;

    protected override void OnCreate() => m_rm = Engine.FindObjectOfType<RouteManager>();

    protected override void OnEnable()
    {
        GameController.OnGameRestart += SpawnPlayer;
        m_initialized = true;
    }

    protected override void OnDisable()
    {
        GameController.OnGameRestart -= SpawnPlayer;
        m_initialized = false;
    }

    protected override void OnStart() => StartRoutine(SpawnWhenReady());

    private IEnumerator SpawnWhenReady()
    {
        while (!m_initialized) yield return null;
        // In a room the other players' cars come in and report where they stand first, so the start chosen is a free one.
        if (Online) yield return s_roomSettles;
        SpawnPlayer();
    }

    private static bool Online => GameConfig.Multiplayer && NetworkClient.Instance is { InRoom: true };

    /// <summary>Removes the car there is and creates a fresh one of the current vehicle at the start point.</summary>
    public void SpawnPlayer()
    {
        if (m_player.IsAlive()) DestroyCar(m_player!.GameObject);
        m_player = null;
        string name = CarFolder + GameConfig.CurrentVehicle;
        var start = ChooseStart();
        GameObject? car;
        if (Online)
        {
            // Made where it will stand, so every other player's copy appears there too rather than at the origin.
            car = NetworkClient.Instance!.Instantiate(name, start?.Position ?? Vector3.Zero, start?.Rotation ?? Quaternion.Identity, group: 0);
        }
        else
        {
            var template = Engine.Resources.Load<Template>(name);
            car = template is null ? null : Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        }
        if (car is null)
        {
            Log.Warning("No car template " + name);
            return;
        }
        m_player = car.GetComponent<VehicleController>();
        if (m_player is null)
        {
            Log.Warning(name + " has no vehicle controller");
            DestroyCar(car);
            return;
        }
        bool drift = m_player.GamePlugin()?.IsDrift ?? false;
        m_player.SetBehavior(drift ? BehaviorType.Drift : BehaviorType.Simulator);
        MovePlayerTo(start);
    }

    public void MovePlayerToSpawnPoint() => MovePlayerTo(ChooseStart());

    private void MovePlayerTo(Point? start)
    {
        if (!m_player.IsAlive()) return;
        if (start is null)
        {
            // A car left at the world's origin would fall through a city that has no ground there.
            Log.Warning("No start point for the car in " + GameConfig.CurrentLevel);
            DestroyCar(m_player!.GameObject);
            m_player = null;
            return;
        }
        Place(m_player!, start);
        Engine.FindObjectOfType<ChaseCamera>()?.ResetBehind();
    }

    /// <summary>Online a car goes for every player of the room; offline at once.</summary>
    private void DestroyCar(GameObject car)
    {
        if (car.GetComponent<NetworkView>() is { IsMine: true, Client: { InRoom: true } client } && client.Destroy(car)) return;
        Engine.DestroyImmediate(car);
    }

    /// <summary>The car stands at the point with its rotation, raised along its own up by half its height and 0.1.</summary>
    public static void Place(VehicleController car, Point start)
    {
        var t = car.Transform;
        t.Rotation = start.Rotation;
        t.Position = start.Position;
        float lift = (car.GamePlugin()?.GetPlayerHeight() ?? 0f) + 0.1f;
        t.Position += t.Up * lift;
        car.Rigid?.Teleport(t.Position, t.Rotation);
    }

    private Point? ChooseStart()
    {
        if (GameConfig.FreePlay)
        {
            var routes = Engine.Resources.LoadAll<Route>("Routes/" + GameConfig.CurrentLevel);
            if (routes.Count == 0) return null;
            // In a room another player's car may stand on a start already: one of the free starts, if any is.
            var free = routes.Where(r => !Occupied(r.Start.Position)).ToList();
            var from = free.Count > 0 ? free : routes;
            return from[Random.Shared.Next(from.Count)].Start;
        }
        return m_rm?.CurrentRoute?.Start;
    }

    private bool Occupied(Vector3 start)
    {
        foreach (var car in CarGamePlugin.AllVehicles)
        {
            if (car != m_player && Vector3.Distance(car.Transform.Position, start) < StartClearance) return true;
        }
        return false;
    }
}
