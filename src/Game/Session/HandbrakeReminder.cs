using Lanecraft.Engine;
using Lanecraft.Game.Controls;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Session;

/// <summary>
/// Every drive starts with the parking brake on. Where the tutorial does not walk the player through it (free
/// ride, online play, lessons after the tutorial), a driver who presses the gas and gets nowhere but engine noise
/// is shown the handbrake's hint until the brake is off.
/// </summary>
public sealed class HandbrakeReminder : Component
{
    /// <summary>How long the gas is pressed against the parking brake before the hint shows.</summary>
    public const float Patience = 1f;

    private readonly Action<VehicleController> m_onSpawned;
    private VehicleController? m_car;
    private float m_pushing;

    public HandbrakeReminder() => m_onSpawned = OnPlayerSpawned;

    public GameObject? Hint { get; set; }

    /// <summary>While the tutorial shows a step it speaks for itself.</summary>
    public TutorialController? Tutorial { get; set; }

    protected override void OnCreate() => Hint?.SetActive(false);

    protected override void OnEnable() => VehicleController.OnPlayerSpawned += m_onSpawned;

    protected override void OnDisable() => VehicleController.OnPlayerSpawned -= m_onSpawned;

    private void OnPlayerSpawned(VehicleController car)
    {
        if (!OwnCar.Accepts(car)) return;
        m_car = car;
        m_pushing = 0f;
        Hint?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (Hint is null || !m_car.IsAlive()) return;
        var car = m_car!;
        bool braked = car.HandbrakeInput > 0.5f;
        bool tutorialShows = Tutorial.IsAlive() && Tutorial!.CurrentStep > 0;
        if (!braked || tutorialShows)
        {
            m_pushing = 0f;
            if (Hint.ActiveSelf) Hint.SetActive(false);
            return;
        }
        if (car.GasInput > 0.5f && MathF.Abs(car.Speed) < 3f) m_pushing += Time.DeltaTime;
        if (m_pushing >= Patience && !Hint.ActiveSelf) Hint.SetActive(true);
    }
}
