using Lanecraft.Engine;
using Lanecraft.Game.Controls;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Lessons;

/// <summary>Points the gameplay camera's chase camera at each new player car, and swings it back behind the car on the camera key.</summary>
public sealed class PlayerCameraBinding : Component
{
    private ChaseCamera? m_chase;
    private Binding m_resetKey;

    protected override void OnCreate() => m_chase = GetComponent<ChaseCamera>();

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += Bind;
        KeyBindings.OnBindingsChanged += ReadKey;
        ReadKey();
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= Bind;
        KeyBindings.OnBindingsChanged -= ReadKey;
    }

    protected override void OnUpdate()
    {
        if (m_chase?.Target is not null && m_resetKey.Down(Engine.Input)) m_chase.ResetBehind();
    }

    private void ReadKey() => m_resetKey = KeyBindings.Get(KeyBindings.Camera);

    private void Bind(VehicleController car)
    {
        if (m_chase is null) return;
        m_chase.Target = car;
        m_chase.ResetBehind();
    }
}
