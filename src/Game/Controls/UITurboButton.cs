using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Controls;

/// <summary>The nitrous button: held, the hub adds full gas and the boost factor (on-screen driving only).</summary>
public sealed class UITurboButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private readonly Action<VehicleController> m_onSpawned;
    private VehicleController? m_car;
    private bool m_down;

    public UITurboButton() => m_onSpawned = Bind;

    /// <summary>0 or 1: read by the hub every frame.</summary>
    public float InputValue { get; private set; }

    public Image? Image { get; set; }

    protected override void OnCreate() => Image ??= GetComponent<Image>();

    protected override void OnEnable() => VehicleController.OnPlayerSpawned += m_onSpawned;

    protected override void OnDisable() => VehicleController.OnPlayerSpawned -= m_onSpawned;

    /// <summary>
    /// Takes the player's car, and hides for good when it has no nitrous. The hub hands the car over as well: while
    /// the keyboard drives this button sits hidden and hears no spawn, and the player may switch to the mouse later.
    /// </summary>
    public void Bind(VehicleController car)
    {
        if (!OwnCar.Accepts(car)) return;
        m_car = car;
        // Hiding disables this component too, so it stays hidden for the rest of the level.
        if (!car.UseNOS) GameObject.SetActive(false);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (m_car.IsAlive()) m_down = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (m_car.IsAlive()) m_down = false;
    }

    protected override void OnUpdate()
    {
        if (!m_car.IsAlive() || OwnCar.KeyboardDrives) return;
        InputValue = m_down ? 1f : 0f;
    }
}
