/*
 * Ties five assist buttons to the local player's car. A spawn notice reaches PlayerSpawned, which
 * keeps the car, decides which buttons are visible and paints them. From then on a click flips the
 * matching flag on that car, and RefreshColors repaints the row from the car's flags. The flags
 * live on the car alone, so a change made to them elsewhere shows only at the next repaint.
 * Buttons left unset are skipped.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Rules;

/// <summary>
/// A row of switches for the driving assists the car's upgrades gave it: each button shows only when the car has
/// that assist, and is yellow while it is on and white while it is off.
/// </summary>
public sealed class DrivingHelpers : Component
{
    /// <summary>
    /// One delegate is kept per handler, so OnDisable removes the very objects that OnEnable added.
    /// </summary>
    private readonly Action<VehicleController> m_onSpawned;
    private readonly Action m_esp, m_abs, m_tcs, m_th, m_sh;
    private VehicleController? m_player;

    public DrivingHelpers()
    {
        m_onSpawned = PlayerSpawned;
        m_esp = ESPClick;
        m_abs = ABSClick;
        m_tcs = TCSClick;
        m_th = THClick;
        m_sh = SHClick;
    }

    public Button? ESP { get; set; }

    public Button? ABS { get; set; }

    public Button? TCS { get; set; }

    /// <summary>The traction helper.</summary>
    public Button? TH { get; set; }

    /// <summary>The steering helper.</summary>
    public Button? SH { get; set; }

    public Color EnabledColor { get; set; } = new(1f, 0.92f, 0.016f, 1f);

    /// <summary>
    /// Spawns are heard only while this is enabled: a car spawning in between is missed, and
    /// m_player keeps the previous one.
    /// </summary>
    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        ESP?.OnClick.AddListener(m_esp);
        ABS?.OnClick.AddListener(m_abs);
        TCS?.OnClick.AddListener(m_tcs);
        TH?.OnClick.AddListener(m_th);
        SH?.OnClick.AddListener(m_sh);
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= m_onSpawned;
        ESP?.OnClick.RemoveListener(m_esp);
        ABS?.OnClick.RemoveListener(m_abs);
        TCS?.OnClick.RemoveListener(m_tcs);
        TH?.OnClick.RemoveListener(m_th);
        SH?.OnClick.RemoveListener(m_sh);
    }

    private void PlayerSpawned(VehicleController car)
    {
        if (!OnlineCars.IsLocalPlayers(car)) return;
        m_player = car;
        // Visibility is settled here, at the spawn, so switching an assist off later leaves its
        // button in place to switch it on again. A car with ESP on but ESPStrength 0 gets no ESP
        // button, while ABS and the steering helper go by their flag alone.
        ESP?.GameObject.SetActive(car.ESP && car.ESPStrength > 0f);
        ABS?.GameObject.SetActive(car.ABS);
        TCS?.GameObject.SetActive(car.TCS && car.TCSStrength > 0f);
        TH?.GameObject.SetActive(car.TractionHelper && car.TractionHelperStrength > 0f);
        SH?.GameObject.SetActive(car.SteeringHelper);
        RefreshColors();
    }

    public void ESPClick()
    {
        // Until a local player's car has spawned there is nothing to switch, and the click is
        // ignored.
        if (m_player is null) return;
        m_player.ESP = !m_player.ESP;
        RefreshColors();
    }

    public void ABSClick()
    {
        if (m_player is null) return;
        m_player.ABS = !m_player.ABS;
        RefreshColors();
    }

    public void TCSClick()
    {
        if (m_player is null) return;
        m_player.TCS = !m_player.TCS;
        RefreshColors();
    }

    public void THClick()
    {
        if (m_player is null) return;
        m_player.TractionHelper = !m_player.TractionHelper;
        RefreshColors();
    }

    public void SHClick()
    {
        if (m_player is null) return;
        m_player.SteeringHelper = !m_player.SteeringHelper;
        RefreshColors();
    }

    private void RefreshColors()
    {
        if (m_player is null) return;
        Paint(ESP, m_player.ESP);
        Paint(ABS, m_player.ABS);
        Paint(TCS, m_player.TCS);
        Paint(TH, m_player.TractionHelper);
        Paint(SH, m_player.SteeringHelper);
    }

    private void Paint(Button? button, bool on)
    {
        if (button?.TargetGraphic is { } graphic) graphic.Color = on ? EnabledColor : Color.White;
    }
}
