using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Rules;

/// <summary>
/// The small board that rides with the car: a road-sign speed-limit plate fed by the rule monitor, the
/// speedometer and the fuel needle. It fades away while the car reverses fast and comes back when it drives on.
/// </summary>
public sealed class UIWorldSpaceHUD : Component
{
    private const float RefreshInterval = 0.1f;

    // The speeds whose texts are kept: reversing fast down to 100 km/h, forwards up to 299.
    private const int SlowestSpeed = 100;

    private static readonly WaitForSeconds s_refresh = new(RefreshInterval);

    private readonly Action<VehicleController> m_onSpawned;
    private readonly Action m_onSpeedLimitChanged;
    private readonly string[] m_speedTexts = new string[400];
    private readonly string[] m_limitTexts = new string[200];
    private TrafficRulesController? m_monitor;
    private VehicleController? m_player;
    private Rigidbody? m_playerRigid;
    private CarGamePlugin? m_plugin;

    public UIWorldSpaceHUD()
    {
        m_onSpawned = PlayerSpawned;
        m_onSpeedLimitChanged = SpeedLimitChanged;
    }

    /// <summary>The number on the speed-limit plate; its parent object is the plate.</summary>
    public Label? SpeedLimit { get; set; }

    public Label? Speedometer { get; set; }

    /// <summary>The fuel needle, turned about its local z axis.</summary>
    public Transform? FuelArrow { get; set; }

    /// <summary>Fades the HUD out when played forwards and back in when played backwards.</summary>
    public Tween? FadeOutAnimation { get; set; }

    public string m_speedometerFormat = "<size=120%><font=\"futurademic SDF\" material=\"futurademic Popup\">{0:N0}</font></size> <i>kmh</i>";

    public VehicleController? Player => m_player;

    private GameObject? Plate => SpeedLimit?.Transform.Parent?.GameObject;

    // Every whole speed's text is made before the first frame, so no frame of driving makes a string.
    protected override void OnStart()
    {
        for (int slot = 0; slot < m_speedTexts.Length; slot++)
            m_speedTexts[slot] ??= string.Format(CultureInfo.CurrentCulture, m_speedometerFormat, slot - SlowestSpeed);
    }

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        StartRoutine(Refresh());
        if (GameConfig.FreePlay)
        {
            Plate?.SetActive(false);
            return;
        }
        m_monitor = TrafficRulesController.Instance;
        if (m_monitor is not null) m_monitor.OnSpeedLimitChanged += m_onSpeedLimitChanged;
        Plate?.SetActive(true);
        // A limit known before the board woke is shown at once.
        if (m_monitor is { SpeedLimit: > 0f }) SpeedLimitChanged();
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= m_onSpawned;
        if (m_monitor is not null) m_monitor.OnSpeedLimitChanged -= m_onSpeedLimitChanged;
        m_monitor = null;
    }

    protected override void OnDestroy() => FadeOutAnimation?.Kill();

    private void PlayerSpawned(VehicleController car)
    {
        // Online, only the local player's own car carries this HUD; other players' cars are copies.
        if (!OnlineCars.IsLocalPlayers(car)) return;
        m_player = car;
        m_playerRigid = car.Rigid;
        m_plugin = car.GetComponent<CarGamePlugin>();
    }

    private void SpeedLimitChanged()
    {
        if (m_monitor is null || Plate is not { } plate) return;
        float limit = m_monitor.SpeedLimit;
        if (limit <= 10f)
        {
            plate.SetActive(false);
            return;
        }
        plate.SetActive(true);
        SpeedLimit!.Text = LimitText(limit);
    }

    protected override void OnUpdate()
    {
        if (!m_player.IsAlive()) return;
        var car = m_player!;
        if (FadeOutAnimation is { IsActive: true } fade)
        {
            float position = fade.Duration > 0f ? fade.Position / fade.Duration : 0f;
            if (car.Speed < -15f && position <= 0.1f) fade.PlayForward();
            else if (car.Speed > 10f && position > 0f) fade.PlayBackwards();
        }
        Transform.SetPositionAndRotation(car.Transform.Position, car.Transform.Rotation);
    }

    private System.Collections.IEnumerator Refresh()
    {
        while (true)
        {
            if (m_player.IsAlive())
            {
                UpdateSpeedometer();
                UpdateFuel();
            }
            yield return s_refresh;
        }
    }

    public void UpdateSpeedometer()
    {
        if (Speedometer is null || m_player is null) return;
        Speedometer.Text = SpeedText(m_player.Speed);
    }

    public void UpdateFuel()
    {
        if (FuelArrow is null || m_plugin is null) return;
        float fuel = Maths.Clamp01(m_plugin.Fuel);
        FuelArrow.LocalRotation = Rotations.Euler(0f, 0f, 45f + (-45f - 45f) * fuel);
    }

    /// <summary>The speedometer text for a speed; the texts of whole speeds are kept.</summary>
    private string SpeedText(float kmh)
    {
        int speed = (int)MathF.Round(kmh, MidpointRounding.AwayFromZero);
        int slot = speed + SlowestSpeed;
        if ((uint)slot >= (uint)m_speedTexts.Length) return string.Format(CultureInfo.CurrentCulture, m_speedometerFormat, speed);
        return m_speedTexts[slot] ??= string.Format(CultureInfo.CurrentCulture, m_speedometerFormat, speed);
    }

    private string LimitText(float limit)
    {
        int value = (int)MathF.Round(limit, MidpointRounding.AwayFromZero);
        if ((uint)value >= (uint)m_limitTexts.Length) return value.ToString(CultureInfo.InvariantCulture);
        return m_limitTexts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
