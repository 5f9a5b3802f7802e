/*
 * Drives the cluster's widgets from one car, bound when a spawn is announced and OwnCar accepts
 * it. Binding sets what stays fixed for that car, the red zone and whether the turbo gauge shows;
 * OnLateUpdate then polls it for revs, fuel, turbo, gear and speed. Readings become fill amounts
 * or angles through one clamped Lerp between end values set on the component. Widgets are
 * optional, and a missing one is skipped. Once the bound car is no longer alive, polling stops and
 * the dials keep their last readings.
 */
using System.Globalization;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Controls;

/// <summary>
/// The instrument cluster: rev counter with needle and red zone, digital speed, the gear, fuel and turbo gauges.
/// Refreshed after every frame's updates while a car is bound.
/// </summary>
public sealed class UIDashboard : Component
{
    /// <summary>
    /// Engine speed at which the rev widgets reach their 8000 end values.
    /// </summary>
    private const float ScaleRpm = 8000f;

    // The speeds and gears the dial shows, made once so that no frame of driving makes a string.
    private static readonly string[] s_numbers = MakeNumbers(1000);

    /// <summary>
    /// Kept in a field so that enabling and disabling pass the same delegate.
    /// </summary>
    private readonly Action<VehicleController> m_onSpawned;
    private VehicleController? m_car;
    private Sequence? m_gearChangeSequence;
    /// <summary>
    /// Shown speeds are absolute values, so -1 matches none and the first reading is written.
    /// </summary>
    private int m_shownSpeed = -1;

    public UIDashboard() => m_onSpawned = OnPlayerSpawned;

    public Image? SpeedometerRPM { get; set; }
    public float RPM0 { get; set; }
    public float RPM8000 { get; set; } = 1f;

    public Image? SpeedometerRedZone { get; set; }
    public float RedZone0 { get; set; }
    public float RedZone8000 { get; set; } = 1f;

    public Image? Arrow { get; set; }
    public UIGradient? ArrowGradient { get; set; }
    public float ArrowZRotation0 { get; set; }
    public float ArrowZRotation8000 { get; set; }

    public Label? Speedometer { get; set; }

    public Image? FuelLevel { get; set; }
    public float FuelMinAngle { get; set; } = -45f;
    public float FuelMaxAngle { get; set; } = 45f;

    public GameObject? TurboGauge { get; set; }
    public Image? TurboLevel { get; set; }
    public float TurboMin { get; set; }
    public float TurboMax { get; set; }

    public Label? CurrentGear { get; set; }

    public bool ChangingGearPrevValue { get; private set; }

    /// <summary>
    /// Tests the car again at each read, so a destroyed one counts as no car.
    /// </summary>
    public VehicleController? Car => m_car.IsAlive() ? m_car : null;

    protected override void OnCreate()
    {
        if (CurrentGear is null) return;
        var label = CurrentGear;
        // Fades the gear label out and in, 0.2 seconds each way. Without auto-kill the finished
        // sequence can be restarted for the next shift, so OnDestroy has to kill it.
        m_gearChangeSequence = Engine.Tweens.Sequence()
            .Append(label.TweenAlpha(0f, 0.2f).From(1f))
            .Append(label.TweenAlpha(1f, 0.2f).From(0f))
            .SetAutoKill(false)
            .Paused();
    }

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        UpdateRedZone(0f);
        UpdateRPM(0f);
    }

    protected override void OnDisable() => VehicleController.OnPlayerSpawned -= m_onSpawned;

    protected override void OnDestroy() => m_gearChangeSequence?.Kill();

    private void OnPlayerSpawned(VehicleController car)
    {
        if (!OwnCar.Accepts(car)) return;
        m_car = car;
        // Taking over the current state keeps a car that spawns in mid-shift from starting the
        // fade.
        ChangingGearPrevValue = car.ChangingGear;
        // A new car (also the fresh one of a restart) shows its own gear at once, not the last car's.
        WriteGear(car);
        UpdateRedZone(car.MaxEngineRPM);
        TurboGauge?.SetActive(car.UseTurbo);
    }

    public void UpdateRedZone(float maxRPM)
    {
        // The zone is placed from 300 rpm below the limit: 7100 gives 6800 / 8000 = 0.85 of the
        // way. The 0 passed by OnEnable goes negative and clamps to RedZone0.
        if (SpeedometerRedZone is not null) SpeedometerRedZone.FillAmount = Lerp(RedZone0, RedZone8000, (maxRPM - 300f) / ScaleRpm);
    }

    public void UpdateRPM(float rpm)
    {
        float t = rpm / ScaleRpm;
        if (SpeedometerRPM is not null) SpeedometerRPM.FillAmount = Lerp(RPM0, RPM8000, t);
        float angle = Lerp(ArrowZRotation0, ArrowZRotation8000, t);
        if (Arrow is not null) Arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        if (ArrowGradient is not null) ArrowGradient.m_angle = angle;
    }

    public void UpdateFuel()
    {
        if (FuelLevel is null || Car?.GamePlugin() is not { } plugin) return;
        // The maximum angle comes first, so it means empty: with the default angles, fuel 0 gives
        // 45, 0.25 gives 22.5 and 1 gives -45.
        FuelLevel.Transform.LocalEulerAngles = new Vector3(0f, 0f, Lerp(FuelMaxAngle, FuelMinAngle, plugin.Fuel));
    }

    public void UpdateTurbo()
    {
        if (TurboLevel is null || Car is not { UseTurbo: true } car) return;
        TurboLevel.Transform.LocalEulerAngles = new Vector3(0f, 0f, Lerp(TurboMin, TurboMax, car.TurboBoost));
    }

    public void UpdateCurrentGear()
    {
        // Acts only when ChangingGear flips, so the label is rewritten at both the start and the
        // end of a shift, but fades only at the start.
        if (Car is not { } car || car.ChangingGear == ChangingGearPrevValue) return;
        if (car.ChangingGear) m_gearChangeSequence?.Restart();
        WriteGear(car);
        ChangingGearPrevValue = car.ChangingGear;
    }

    private void WriteGear(VehicleController car)
    {
        // Neutral wins over reverse; forward gears count from zero, so CurrentGear 0 shows "1".
        if (CurrentGear is not null) CurrentGear.Text = car.NGear ? "N" : car.Direction == -1 ? "R" : Number(car.CurrentGear + 1);
    }

    protected override void OnLateUpdate()
    {
        if (Car is not { } car) return;
        UpdateRPM(car.EngineRPM);
        UpdateFuel();
        UpdateTurbo();
        UpdateCurrentGear();
        // Reversing reads as positive, and halves round up: -50.5 shows 51.
        int speed = (int)MathF.Round(MathF.Abs(car.Speed), MidpointRounding.AwayFromZero);
        if (Speedometer is not null && speed != m_shownSpeed)
        {
            m_shownSpeed = speed;
            Speedometer.Text = Number(speed);
        }
    }

    /// <summary>Whole numbers as the player reads them ("1,234"); those below 1000 come from a table made once.</summary>
    public static string Number(int value) =>
        (uint)value < (uint)s_numbers.Length ? s_numbers[value] : value.ToString("N0", CultureInfo.InvariantCulture);

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString("N0", CultureInfo.InvariantCulture);
        return numbers;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
