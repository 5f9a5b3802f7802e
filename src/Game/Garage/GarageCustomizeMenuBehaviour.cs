/*
 * Previews garage settings on the shown car and stores them only on payment. An editor toggle sets
 * the current mode, the slider or picker callback then puts the new value on the car and lists the
 * mode in Changes, and the length of that list gives the price. Camber and travel previews live
 * here and on the wheels while the plugin keeps the paid values; a colour preview goes straight
 * into the plugin's MainColor. OnClose writes the plugin's values back to the car, so Apply must
 * store before it asks the menu to close.
 */
using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Garage;

/// <summary>
/// Customising an owned car in the showroom: body colour, front and rear camber, front and rear suspension travel
/// are previewed on the car and kept only when paid for, per changed setting; leaving without paying puts the car
/// back as it is stored. The drift setting and the siren (on a car that can carry one) are switched for free.
/// </summary>
public sealed class GarageCustomizeMenuBehaviour : MenuBehaviour
{
    public enum Mode
    {
        None,
        FCamber,
        RCamber,
        FSpring,
        RSpring,
        Color,
    }

    /// <summary>
    /// Charged per setting, however often it was moved: front camber, rear camber and colour
    /// together cost 15 gold or 30000 XP.
    /// </summary>
    public const int GoldPerChange = 5;
    public const int XPPerChange = 10000;
    /// <summary>
    /// The slider's 0 to 1 spans -5 to 15 degrees, so zero camber sits at 0.25.
    /// </summary>
    public const float MinCamber = -5f;
    public const float CamberRange = 20f;
    /// <summary>
    /// In metres: the slider's 0 to 1 spans 0.05 to 0.30.
    /// </summary>
    public const float MinSpring = 0.05f;
    public const float SpringRange = 0.25f;

    public static readonly Color DriftOnColor = "ED4055FF".HEXToColor();

    /// <summary>
    /// Order matters: the toggle at index 0 is the one that loads the car's body colour into the
    /// picker.
    /// </summary>
    private readonly List<Toggle> m_colorToggles = new();
    /// <summary>
    /// Closing an editor leaves this as it was; only opening another one replaces it.
    /// </summary>
    private Mode m_currentMode;
    private Garage? m_garage;
    private Color m_colorAtOpen;

    /// <summary>The settings changed and not paid for yet, each once, in the order of their first change.</summary>
    public List<Mode> Changes { get; } = new();

    /// <summary>
    /// These four hold the previewed values, which differ from the plugin's from the first slider
    /// move until Apply copies them over.
    /// </summary>
    public float FCamber { get; private set; }
    public float RCamber { get; private set; }
    public float FSpring { get; private set; }
    public float RSpring { get; private set; }

    public Slider? Slider { get; set; }

    /// <summary>The group that holds the slider, shown while a camber or travel editor is open.</summary>
    public GameObject? SliderGO { get; set; }

    /// <summary>What the slider edits, and its value.</summary>
    public Label? SliderText { get; set; }

    public ColorPicker? ColorPicker { get; set; }

    /// <summary>The picker's panel, with the colour-type toggles below the picker.</summary>
    public GameObject? ColorPickerGO { get; set; }

    public Button? DriftButton { get; set; }
    public Button? SirenButton { get; set; }
    public Button? ApplyXPButton { get; set; }
    public Label? ApplyXPText { get; set; }
    public Button? ApplyGoldButton { get; set; }
    public Label? ApplyGoldText { get; set; }

    public int GetGoldAmount() => GoldPerChange * Changes.Count;

    public int GetXPAmount() => XPPerChange * Changes.Count;

    /// <summary>
    /// Looked up on each use, because the showroom destroys its car and puts another in Current
    /// when the player browses.
    /// </summary>
    private VehicleController? Car => m_garage?.Current;

    private CarGamePlugin? Plugin => Car?.GamePlugin();

    protected override void OnCreate()
    {
        m_garage = Engine.FindObjectOfType<Garage>(includeInactive: true);
        ColorPickerGO?.SetActive(false);
        SliderGO?.SetActive(false);
        ColorPicker?.OnValueChanged.AddListener(OnColorValueChanged);
        if (ColorPickerGO is not null)
        {
            // The panel was hidden a few lines above, so inactive children have to be included.
            ColorPickerGO.GetComponentsInChildren(m_colorToggles, includeInactive: true);
            foreach (var toggle in m_colorToggles)
            {
                var t = toggle;
                t.OnValueChanged.AddListener(on => OnColorTypeToggle(t, on));
            }
            // Set after the listeners are attached, so that the change can reach OnColorTypeToggle
            // and lock this toggle.
            if (m_colorToggles.Count > 0) m_colorToggles[0].IsOn = true;
        }
        DriftButton?.OnClick.AddListener(OnDriftButtonClick);
        SirenButton?.OnClick.AddListener(OnSirenButtonClick);
        ApplyGoldButton?.OnClick.AddListener(ApplyWithGold);
        ApplyXPButton?.OnClick.AddListener(ApplyWithXP);
        Slider?.OnValueChanged.AddListener(OnSliderValueChanged);
    }

    protected override void OnOpen()
    {
        // OnClose leaves the list alone, so unpaid entries of the last visit are dropped here;
        // otherwise they would be charged again.
        Changes.Clear();
        ColorPickerGO?.SetActive(false);
        var plugin = Plugin;
        if (plugin is not null)
        {
            FCamber = plugin.FrontCamber;
            RCamber = plugin.RearCamber;
            FSpring = plugin.FrontSpring;
            RSpring = plugin.RearSpring;
            m_colorAtOpen = plugin.MainColor;
        }
        RefreshButtons();
    }

    protected override void OnClose()
    {
        var plugin = Plugin;
        if (plugin is null) return;
        // The plugin's camber and travel change only in Apply, so writing them to the wheels
        // undoes unpaid previews and leaves paid ones standing.
        SetAxle(front: false, plugin.RearCamber, plugin.RearSpring);
        SetAxle(front: true, plugin.FrontCamber, plugin.FrontSpring);
        // MainColor already holds the preview, so the way back goes through the saved colour, with
        // the colour seen at opening as the alternative.
        plugin.MainColor = plugin.SavedColorOr(m_colorAtOpen);
    }

    protected override void OnUpdate()
    {
        // Enter counts only if navigation did not use it this frame, so one press cannot both work
        // a selected button and pay. ActiveSelf is tested too because Interactable is not updated
        // while nothing is pending.
        if (IsOpen && Engine.Input.GetKeyDown(Key.Enter) && !Engine.UI.Navigation.HandledThisFrame && ApplyXPButton is { } pay && pay.GameObject.ActiveSelf && pay.Interactable) ApplyWithXP();
    }

    public void FrontCamberToggle(bool on) => EditorToggle(on, Mode.FCamber);

    public void RearCamberToggle(bool on) => EditorToggle(on, Mode.RCamber);

    public void FrontSpringToggle(bool on) => EditorToggle(on, Mode.FSpring);

    public void RearSpringToggle(bool on) => EditorToggle(on, Mode.RSpring);

    public void ColorToggle(bool on)
    {
        ColorPickerGO?.SetActive(on);
        if (!on) return;
        m_currentMode = Mode.Color;
        // Without a notice: a colour that goes through hue, saturation and value may come back a hair off, which is no change.
        if (Plugin is { } plugin) ColorPicker?.SetColorWithoutNotify(plugin.MainColor);
    }

    public void OnSliderValueChanged(float v)
    {
        // With no editor chosen yet, or with the colour editor current, a slider event changes no
        // setting.
        if (m_currentMode is Mode.FCamber or Mode.RCamber or Mode.FSpring or Mode.RSpring)
        {
            bool camber = m_currentMode is Mode.FCamber or Mode.RCamber;
            // At 0.5 this gives -5 + 20 * 0.5 = 5 degrees, or 0.05 + 0.25 * 0.5 = 0.175 m.
            float value = camber ? MinCamber + CamberRange * v : MinSpring + SpringRange * v;
            if (value != Previewed(m_currentMode))
            {
                switch (m_currentMode)
                {
                    case Mode.FCamber: FCamber = value; break;
                    case Mode.RCamber: RCamber = value; break;
                    case Mode.FSpring: FSpring = value; break;
                    default: RSpring = value; break;
                }
                bool front = m_currentMode is Mode.FCamber or Mode.FSpring;
                // SetAxle writes both values, so the one not being edited comes from the preview
                // too; the stored one would wipe an earlier unpaid change on that axle.
                SetAxle(front, front ? FCamber : RCamber, front ? FSpring : RSpring);
                Changed(m_currentMode);
            }
        }
        ShowSliderValue();
        RefreshButtons();
    }

    public void OnColorValueChanged(Color color)
    {
        var plugin = Plugin;
        // A colour the car already has is not recorded, so it costs nothing.
        if (plugin is null || color == plugin.MainColor) return;
        plugin.MainColor = color;
        Changed(Mode.Color);
        RefreshButtons();
    }

    public void OnDriftButtonClick()
    {
        if (Plugin is not { } plugin) return;
        // Written straight to the plugin and kept out of Changes, so it adds nothing to the price
        // and OnClose does not revert it.
        plugin.IsDrift = !plugin.IsDrift;
        RefreshButtons();
    }

    public void OnSirenButtonClick()
    {
        if (Plugin is not { } plugin) return;
        plugin.UseSiren = !plugin.UseSiren;
        RefreshButtons();
    }

    public void ApplyWithGold()
    {
        // Expects a balance that covers the amount: RefreshButtons compares the two and sets the
        // button's Interactable. The amount is read from Changes at the moment of the call.
        GameConfig.Gold -= GetGoldAmount();
        Apply();
    }

    public void ApplyWithXP()
    {
        GameConfig.XP -= GetXPAmount();
        Apply();
    }

    /// <summary>Stores every paid change, then closes the menu.</summary>
    public void Apply()
    {
        if (Plugin is { } plugin)
        {
            foreach (var mode in Changes)
            {
                switch (mode)
                {
                    case Mode.Color: plugin.SavedColorMain = plugin.MainColor.ColorToHex(); break;
                    case Mode.FCamber: plugin.FrontCamber = FCamber; break;
                    case Mode.RCamber: plugin.RearCamber = RCamber; break;
                    case Mode.FSpring: plugin.FrontSpring = FSpring; break;
                    case Mode.RSpring: plugin.RearSpring = RSpring; break;
                }
            }
        }
        // Comes last, since closing puts the plugin's values back on the car.
        MenuController.Instance?.CloseButtonPress();
    }

    public void RefreshButtons()
    {
        var car = Car;
        var element = m_garage?.CurrentElement;
        var plugin = Plugin;
        if (car is null || plugin is null) return;
        // False as well when the car has no catalogue entry, which is why element can be used
        // after the owned test below.
        bool owned = element?.Bought == true;
        if (DriftButton is not null)
        {
            // A front-wheel-drive car gets no drift button, even when owned.
            DriftButton.GameObject.SetActive(owned && car.WheelTypeChoise != WheelType.FWD);
            Paint(DriftButton, plugin.IsDrift, "DRIFT");
        }
        if (SirenButton is not null)
        {
            SirenButton.GameObject.SetActive(owned && element!.HasSiren);
            Paint(SirenButton, plugin.UseSiren, "SIREN");
        }
        bool pending = Changes.Count > 0;
        ApplyGoldButton?.GameObject.SetActive(pending);
        ApplyXPButton?.GameObject.SetActive(pending);
        // The price labels and Interactable keep their old values while the pay buttons are
        // hidden.
        if (!pending) return;
        int gold = GetGoldAmount(), xp = GetXPAmount();
        if (ApplyGoldButton is not null) ApplyGoldButton.Interactable = GameConfig.Gold >= gold;
        if (ApplyGoldText is not null) ApplyGoldText.Text = gold.ToString(CultureInfo.InvariantCulture);
        if (ApplyXPButton is not null) ApplyXPButton.Interactable = GameConfig.XP >= xp;
        if (ApplyXPText is not null) ApplyXPText.Text = "XP " + xp.ToString(CultureInfo.InvariantCulture);
    }

    private void EditorToggle(bool on, Mode mode)
    {
        SliderGO?.SetActive(on);
        if (!on) return;
        m_currentMode = mode;
        // The inverse of the mapping in OnSliderValueChanged: 0 degrees gives (0 + 5) / 20 = 0.25,
        // and 0.20 m gives 0.15 / 0.25 = 0.6. A stored value outside the range is clamped to the
        // slider's end.
        float position = mode is Mode.FCamber or Mode.RCamber
            ? (Previewed(mode) - MinCamber) / CamberRange
            : (Previewed(mode) - MinSpring) / SpringRange;
        // Without a notice: opening an editor changes nothing, even where a stored value does not map back to the very same position.
        Slider?.SetValueWithoutNotify(Maths.Clamp01(position));
        ShowSliderValue();
        RefreshButtons();
    }

    private void OnColorTypeToggle(Toggle toggle, bool on)
    {
        if (!on) return;
        // The one that is on cannot be switched off by a tap; switching another one on releases it.
        foreach (var t in m_colorToggles)
        {
            t.Interactable = t != toggle;
            if (t != toggle) t.SetIsOnWithoutNotify(false);
        }
        // Only the first toggle reloads the picker; the others leave its colour as it is.
        if (m_colorToggles.IndexOf(toggle) == 0 && Plugin is { } plugin) ColorPicker?.SetColorWithoutNotify(plugin.MainColor);
    }

    /// <summary>
    /// Meant for the four slider modes; any other mode would fall through to the rear travel.
    /// </summary>
    private float Previewed(Mode mode) => mode switch
    {
        Mode.FCamber => FCamber,
        Mode.RCamber => RCamber,
        Mode.FSpring => FSpring,
        _ => RSpring,
    };

    /// <summary>
    /// One entry per mode keeps the price per setting, and it stays even if the value is moved
    /// back.
    /// </summary>
    private void Changed(Mode mode)
    {
        if (!Changes.Contains(mode)) Changes.Add(mode);
    }

    private void SetAxle(bool front, float camber, float spring)
    {
        var wheels = Car?.AllWheelColliders;
        if (wheels is null) return;
        foreach (var wheel in wheels)
        {
            if (wheel.IsFront != front) continue;
            wheel.Camber = camber;
            wheel.SuspensionDistance = spring;
            // Called once both values are set, so the visual is aligned to the new pair.
            wheel.AlignVisual();
        }
    }

    /// <summary>
    /// Reads the current mode, so EditorToggle must set that first.
    /// </summary>
    private void ShowSliderValue()
    {
        if (SliderText is null) return;
        SliderText.Text = m_currentMode switch
        {
            Mode.FCamber => "FRONT CAMBER  " + Degrees(FCamber),
            Mode.RCamber => "REAR CAMBER  " + Degrees(RCamber),
            Mode.FSpring => "FRONT TRAVEL  " + Centimetres(FSpring),
            Mode.RSpring => "REAR TRAVEL  " + Centimetres(RSpring),
            _ => "",
        };
    }

    /// <summary>
    /// The three sections are for positive, negative and zero: 2.5 shows as +2.5°, -1.5 as −1.5°
    /// and 0 as 0.0°.
    /// </summary>
    private static string Degrees(float value) => value.ToString("+0.0;−0.0;0.0", CultureInfo.InvariantCulture) + "°";

    /// <summary>
    /// Whole centimetres, so 0.2 m shows as 20 cm and nearby slider positions can share a text.
    /// </summary>
    private static string Centimetres(float metres) => (metres * 100f).ToString("0", CultureInfo.InvariantCulture) + " cm";

    private static void Paint(Button button, bool on, string caption)
    {
        if (button.TargetGraphic is { } face) face.Color = on ? DriftOnColor : Color.White;
        if (button.GetComponentInChildren<Label>() is { } label)
        {
            label.Text = caption + (on ? " ON" : " OFF");
            label.Color = on ? Color.White : new Color(0.12f, 0.13f, 0.17f);
        }
    }
}
