using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Controls;

/// <summary>
/// Points the chase camera on its object at every announced car (a restart brings a fresh one) and swings the
/// view back behind it. Every announced car is taken, other players' in a room too.
/// </summary>
public sealed class PlayerFollowCamera : Component
{
    private readonly Action<VehicleController> m_onSpawned;

    public PlayerFollowCamera() => m_onSpawned = OnPlayerSpawned;

    public VehicleController? Followed { get; private set; }

    public Rigidbody? FollowedBody { get; private set; }

    protected override void OnEnable() => VehicleController.OnPlayerSpawned += m_onSpawned;

    protected override void OnDisable() => VehicleController.OnPlayerSpawned -= m_onSpawned;

    private void OnPlayerSpawned(VehicleController car)
    {
        if (!OwnCar.Accepts(car)) return;
        Followed = car;
        FollowedBody = car.Rigid;
        if (GetComponent<ChaseCamera>() is not { } rig) return;
        rig.Target = car;
        rig.ResetBehind();
    }
}
