using Lanecraft.Engine;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Lessons;

/// <summary>Points the gameplay camera's chase camera at each new player car, and lets the overview go once there is one.</summary>
public sealed class PlayerCameraBinding : Component
{
    private ChaseCamera? m_chase;

    protected override void OnCreate() => m_chase = GetComponent<ChaseCamera>();

    protected override void OnEnable() => VehicleController.OnPlayerSpawned += Bind;

    protected override void OnDisable() => VehicleController.OnPlayerSpawned -= Bind;

    private void Bind(VehicleController car)
    {
        if (m_chase is null || !OnlineCars.IsLocalPlayers(car)) return;
        m_chase.Target = car;
        m_chase.ResetBehind();
    }
}
