/*
 * Listens for spawned cars while enabled and hands the local player's car to the ChaseCamera on
 * the same object. The view key is cached and read again whenever the bindings change. Both events
 * are static, so OnDisable must undo each subscription or they would go on calling this component.
 */
using Lanecraft.Engine;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Lessons;

/// <summary>Points the gameplay camera's chase camera at each new player car; the camera key switches between the chase and the bonnet view.</summary>
public sealed class PlayerCameraBinding : Component
{
    private ChaseCamera? m_chase;
    private Binding m_viewKey;

    protected override void OnCreate() => m_chase = GetComponent<ChaseCamera>();

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += Bind;
        KeyBindings.OnBindingsChanged += ReadKey;
        // The event reports later changes; this reads the binding already in force.
        ReadKey();
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= Bind;
        KeyBindings.OnBindingsChanged -= ReadKey;
    }

    protected override void OnUpdate()
    {
        if (m_chase?.Target is not null && m_viewKey.Down(Engine.Input) && DrivingKeys.Live(Engine)) m_chase.NextView();
    }

    private void ReadKey() => m_viewKey = KeyBindings.Get(KeyBindings.Camera);

    private void Bind(VehicleController car)
    {
        // Other players' cars leave the current target alone.
        if (m_chase is null || !OnlineCars.IsLocalPlayers(car)) return;
        m_chase.Target = car;
        m_chase.ResetBehind();
    }
}
