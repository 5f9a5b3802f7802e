using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Platform;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Controls;

/// <summary>Flashes the high beams while held; a traffic car up to 40 m straight ahead is asked to move aside.</summary>
public sealed class UIHighBeamLightButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float FlashReach = 40f;

    private readonly Action<VehicleController> m_onSpawned;
    private VehicleController? m_car;

    public UIHighBeamLightButton() => m_onSpawned = OnPlayerSpawned;

    public Color Color { get; set; } = new(0f, 0f, 1f, 1f);

    public Image? Image { get; set; }

    protected override void OnCreate() => Image ??= GetComponent<Image>();

    protected override void OnEnable() => VehicleController.OnPlayerSpawned += m_onSpawned;

    protected override void OnDisable() => VehicleController.OnPlayerSpawned -= m_onSpawned;

    private void OnPlayerSpawned(VehicleController car)
    {
        if (OwnCar.Accepts(car)) m_car = car;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!m_car.IsAlive()) return;
        var car = m_car!;
        if (Image is not null) Image.Color = Color;
        car.HighBeamHeadLightsOn = true;
        // The ray starts inside the car, so the car's own body is left out of it.
        if (!Engine.Physics.Raycast(car.Transform.Position, car.Transform.Forward, out var hit, FlashReach, ignore: car.Rigid)) return;
        var hitObject = hit.Collider.GameObject;
        if (hitObject.Layer != PhysicsLayers.TrafficAI) return;
        (hitObject.GetComponentInParent<TrafficCar>())?.ChangeLane(false);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!m_car.IsAlive()) return;
        if (Image is not null) Image.Color = Color.White;
        m_car!.HighBeamHeadLightsOn = false;
    }
}
