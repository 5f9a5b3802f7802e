using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Traffic;

namespace Lanecraft.Game.Environment;

/// <summary>
/// Sits on the traffic spawner and keeps it at the main camera (moved every 30th frame), so the city's traffic
/// is placed around wherever the player drives. Online rooms have no computer traffic: there it removes the
/// traffic manager and itself with the spawner.
/// </summary>
public sealed class AmbientTrafficController : Component
{
    private Transform? m_camera;

    protected override void OnCreate()
    {
        // A world without the game's settings (the route check, traffic tests) is never online.
        if (Engine.Prefs is null || !GameConfig.Multiplayer) return;
        if (GetComponent<TrafficSpawner>()?.TrafficManager is { } manager) Engine.Destroy(manager.GameObject);
        Engine.Destroy(GameObject);
    }

    protected override void OnUpdate()
    {
        if (Time.FrameCount % 30 != 0) return;
        // A camera that stepped aside (the city's own view once the game's camera is in) is no longer the one to follow.
        if (m_camera is { GameObject: { IsDestroyed: false, ActiveInHierarchy: true } }) Transform.Position = m_camera.Position;
        else m_camera = Camera.Main(Engine)?.Transform;
    }
}
