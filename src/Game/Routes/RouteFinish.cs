using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Routes;

/// <summary>
/// The finish gate of a lesson: the lesson is finished when the player's car comes to rest (below 5 km/h)
/// inside its trigger volume, once per entry. Driving through without stopping finishes nothing.
/// </summary>
public sealed class RouteFinish : Component
{
    public const float StopSpeed = 5f;

    private bool m_playerInside;
    private int m_collidersInside;
    private VehicleController? m_player;

    public bool PlayerInside => m_playerInside;

    protected override void OnCreate() => VehicleController.OnPlayerSpawned += HandlePlayerSpawned;

    protected override void OnDestroy() => VehicleController.OnPlayerSpawned -= HandlePlayerSpawned;

    protected override void OnEnable() => GameController.OnGameRestart += HandleRestart;

    protected override void OnDisable() => GameController.OnGameRestart -= HandleRestart;

    // A car has several colliders: it is in when the first enters and out when the last leaves.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(RouteWaypoint.PlayerTag)) return;
        if (m_collidersInside++ == 0) m_playerInside = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(RouteWaypoint.PlayerTag) || m_collidersInside == 0) return;
        if (--m_collidersInside == 0) m_playerInside = false;
    }

    protected override void OnUpdate()
    {
        // Speed is signed: a car reversing through the gate is not at rest either.
        if (!m_playerInside || !m_player.IsAlive() || MathF.Abs(m_player!.Speed) >= StopSpeed) return;
        m_playerInside = false;
        // A lesson already failed (or finished) is over: parking afterwards must not grade it or pay for it.
        if (GameController.Instance is { GameEnded: true }) return;
        GameController.RaiseFinish();
    }

    private void HandlePlayerSpawned(VehicleController car)
    {
        m_player = car;
        m_collidersInside = 0;
    }

    private void HandleRestart()
    {
        m_playerInside = false;
        m_collidersInside = 0;
    }
}
