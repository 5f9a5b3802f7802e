/*
 * Links the on-screen driving controls to the player's car. OnCreate collects the control schemes,
 * OnEnable hooks up events and buttons and shows the stored scheme, and the spawn event supplies
 * the car; until then the clicks and the update do nothing. Each frame it polls two keys,
 * recolours buttons from the car's state and, unless the keyboard drives, copies the scheme's
 * values into the car. Light and engine clicks change only the car and the colour follows in the
 * update, while cruise control and the seatbelt update their buttons on the spot.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Controls;

/// <summary>
/// The driving screen's hub: it writes the active scheme's gas, brake and steer (and the nitrous) into the
/// player's car every frame, owns the function buttons (blinkers, hazard lights, low beam, engine, seatbelt,
/// cruise control) and colours them from the car's state.
/// </summary>
public sealed class CarInputs : Component
{
    /// <summary>
    /// In the same unit as the car's Speed, like the cruise limit below.
    /// </summary>
    private const float EngineButtonMaxSpeed = 15f;
    private const float CruiseMinSpeed = 15f;

    private readonly List<UICarControllers> m_carControllers = new();
    /// <summary>
    /// The delegates are made once and kept, so that OnDisable removes the very instances OnEnable
    /// added.
    /// </summary>
    private readonly Action<VehicleController> m_onSpawned;
    private readonly Action<string> m_onTypeChanged;
    private readonly Action m_left, m_right, m_emergency, m_lowBeam, m_startEngine, m_seatbelt, m_cruise;
    private readonly Action m_onBindingsChanged;
    private Binding m_seatbeltKey, m_cruiseKey;
    private VehicleController? m_car;
    /// <summary>
    /// The indicator state seen last frame; a difference tells UpdateLightButtons to clear the old
    /// colours.
    /// </summary>
    private IndicatorsOn m_prevIndicator;

    public CarInputs()
    {
        m_onSpawned = OnPlayerSpawned;
        m_onTypeChanged = SetCarController;
        m_left = LeftBlinkerClick;
        m_right = RightBlinkerClick;
        m_emergency = EmergencyClick;
        m_lowBeam = LowBeamLightClick;
        m_startEngine = StartEngineClick;
        m_seatbelt = SeatbeltClick;
        m_cruise = CruiseControlClick;
        m_onBindingsChanged = () =>
        {
            m_seatbeltKey = KeyBindings.Get(KeyBindings.Seatbelt);
            m_cruiseKey = KeyBindings.Get(KeyBindings.Cruise);
        };
    }

    public UICarControllers? CurrentController { get; private set; }

    /// <summary>
    /// Null before the first spawn and again once the car is no longer alive, so callers should
    /// read this and not m_car.
    /// </summary>
    public VehicleController? Car => m_car.IsAlive() ? m_car : null;

    public Button? LeftBlinker { get; set; }
    public Button? RightBlinker { get; set; }
    public Button? Emergency { get; set; }
    public Button? LowBeamLight { get; set; }
    public Button? StartEngine { get; set; }
    public Button? Seatbelt { get; set; }
    public Button? CruiseControl { get; set; }

    public Color BlinkerColor { get; set; } = new(0f, 1f, 0f, 1f);
    public Color EmergencyColor { get; set; } = new(1f, 0f, 0f, 1f);
    public Color LowBeamColor { get; set; } = new(0f, 1f, 0f, 1f);
    public Color CruiseControlColor { get; set; } = new(0f, 0f, 1f, 1f);

    public UITurboButton? TurboButton { get; set; }

    public CanvasGroup? ControllersCanvasGroup { get; set; }

    protected override void OnCreate()
    {
        // Inactive schemes must be included, since SetCarController keeps all but the chosen one
        // switched off.
        GameObject.GetComponentsInChildren(m_carControllers, includeInactive: true);
        // Online, the controls stay dimmed and dead until the player's own car arrives;
        // OnPlayerSpawned wakes them.
        if (GameConfig.Multiplayer && ControllersCanvasGroup is not null)
        {
            ControllersCanvasGroup.Interactable = false;
            ControllersCanvasGroup.Alpha = 0.2f;
        }
    }

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        GameConfig.OnControllerTypeChanged += m_onTypeChanged;
        KeyBindings.OnBindingsChanged += m_onBindingsChanged;
        // Called by hand because the event reports only later changes, and any made while this was
        // disabled went unheard. The scheme is read again below for the same reason.
        m_onBindingsChanged();
        LeftBlinker?.OnClick.AddListener(m_left);
        RightBlinker?.OnClick.AddListener(m_right);
        Emergency?.OnClick.AddListener(m_emergency);
        LowBeamLight?.OnClick.AddListener(m_lowBeam);
        StartEngine?.OnClick.AddListener(m_startEngine);
        Seatbelt?.OnClick.AddListener(m_seatbelt);
        CruiseControl?.OnClick.AddListener(m_cruise);
        SetCarController(GameConfig.CarControllerType);
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= m_onSpawned;
        GameConfig.OnControllerTypeChanged -= m_onTypeChanged;
        KeyBindings.OnBindingsChanged -= m_onBindingsChanged;
        LeftBlinker?.OnClick.RemoveListener(m_left);
        RightBlinker?.OnClick.RemoveListener(m_right);
        Emergency?.OnClick.RemoveListener(m_emergency);
        LowBeamLight?.OnClick.RemoveListener(m_lowBeam);
        StartEngine?.OnClick.RemoveListener(m_startEngine);
        Seatbelt?.OnClick.RemoveListener(m_seatbelt);
        CruiseControl?.OnClick.RemoveListener(m_cruise);
    }

    /// <summary>Shows only the scheme of that identifier (any letter case); an unknown identifier changes nothing.</summary>
    public void SetCarController(string type)
    {
        UICarControllers? found = null;
        for (int i = 0; i < m_carControllers.Count && found is null; i++)
        {
            if (string.Equals(m_carControllers[i].ID, type, StringComparison.OrdinalIgnoreCase)) found = m_carControllers[i];
        }
        // Leaving before the loop matters: with no match it would switch every scheme off.
        if (found is null) return;
        for (int i = 0; i < m_carControllers.Count; i++) m_carControllers[i].GameObject.SetActive(m_carControllers[i] == found);
        CurrentController = found;
    }

    private void OnPlayerSpawned(VehicleController car)
    {
        if (GameConfig.Multiplayer)
        {
            // Other players' cars raise this event too; taking one would steer the wrong car.
            if (!OwnCar.Accepts(car)) return;
            if (ControllersCanvasGroup is not null)
            {
                ControllersCanvasGroup.Interactable = true;
                ControllersCanvasGroup.Alpha = 1f;
            }
        }
        m_car = car;
        TurboButton?.Bind(car);
        m_prevIndicator = car.IndicatorsOn;
        // The update never recolours this button, so a colour left from the previous car has to be
        // cleared here.
        SetColor(CruiseControl, Color.White);
        // The button is a reminder, shown only while the belt is open. A car without the plugin
        // counts as unbelted and shows it as well.
        Seatbelt?.GameObject.SetActive(!(car.GamePlugin()?.Seatbelt ?? false));
    }

    protected override void OnUpdate()
    {
        var car = Car;
        if (car is null) return;
        // Key presses count only while driving keys are live, so typing in the chat does not
        // fasten the belt or set the cruise speed.
        if (DrivingKeys.Live(Engine))
        {
            if (m_seatbeltKey.Down(Engine.Input)) SeatbeltClick();
            if (m_cruiseKey.Down(Engine.Input)) CruiseControlClick();
        }
        UpdateLightButtons(car);
        UpdateEngineButton(car);
        // The buttons above follow the car however it is driven, but the inputs have one writer:
        // when the keyboard drives, CarKeyboardInputs sets these same values and writing here
        // would overwrite them.
        if (CurrentController is null || OwnCar.KeyboardDrives) return;
        float turbo = TurboButton?.InputValue ?? 0f;
        // Nitrous adds to the gas, so it moves the car even with the pedal released.
        car.GasInput = CurrentController.Gas + turbo;
        car.BrakeInput = CurrentController.Brake;
        car.SteerInput = CurrentController.Steer;
        // The same 2.5 that the keyboard's boost key gives; any turbo above zero earns it in full.
        car.BoostInput = turbo > 0f ? 2.5f : 1f;
    }

    private void UpdateLightButtons(VehicleController car)
    {
        var state = car.IndicatorsOn;
        // The switch below paints only the active state's button. Going from Left to Right while
        // the left one is lit would leave it green unless all three were cleared first.
        if (state != m_prevIndicator)
        {
            SetColor(LeftBlinker, Color.White);
            SetColor(RightBlinker, Color.White);
            SetColor(Emergency, Color.White);
            m_prevIndicator = state;
        }
        SetColor(LowBeamLight, car.LowBeamHeadLightsOn ? LowBeamColor : Color.White);
        // The buttons flash with the car's own timer: coloured below 0.5, white for the rest of
        // the cycle.
        bool lit = car.IndicatorTimer < 0.5f;
        switch (state)
        {
            case IndicatorsOn.All: SetColor(Emergency, lit ? EmergencyColor : Color.White); break;
            case IndicatorsOn.Left: SetColor(LeftBlinker, lit ? BlinkerColor : Color.White); break;
            case IndicatorsOn.Right: SetColor(RightBlinker, lit ? BlinkerColor : Color.White); break;
        }
    }

    private void UpdateEngineButton(VehicleController car)
    {
        if (StartEngine is null) return;
        // At exactly 15 the button is already off.
        StartEngine.Interactable = car.Speed < EngineButtonMaxSpeed;
        SetColor(StartEngine, car.EngineRunning ? BlinkerColor : Color.White);
    }

    public void LeftBlinkerClick()
    {
        // Only the car's state changes here. UpdateLightButtons paints the result, so a blinker
        // set from the keyboard shows on the button in the same way.
        if (Car is { } car) car.IndicatorsOn = Toggle(car.IndicatorsOn, IndicatorsOn.Left);
    }

    public void RightBlinkerClick()
    {
        if (Car is { } car) car.IndicatorsOn = Toggle(car.IndicatorsOn, IndicatorsOn.Right);
    }

    public void EmergencyClick()
    {
        if (Car is { } car) car.IndicatorsOn = Toggle(car.IndicatorsOn, IndicatorsOn.All);
    }

    public void LowBeamLightClick()
    {
        if (Car is { } car) car.LowBeamHeadLightsOn = !car.LowBeamHeadLightsOn;
    }

    public void StartEngineClick() => Car?.StartStopEngine();

    public void SeatbeltClick()
    {
        // Fastening is one-way: a second press changes nothing, and the button returns only when a
        // car spawns with its belt open.
        if (Car?.GamePlugin() is not { } plugin) return;
        plugin.Seatbelt = true;
        Seatbelt?.GameObject.SetActive(false);
    }

    public void CruiseControlClick()
    {
        if (Car is not { } car) return;
        // A click cancels a set speed, and also ends here when the engine is off. Otherwise it
        // holds the present speed if that is above 15: at 40 the first click stores 40 and the
        // next one 0, while at 15 or less with nothing set it has no effect.
        if (car.CruiseSpeed != 0f || !car.EngineRunning)
        {
            car.CruiseSpeed = 0f;
            SetColor(CruiseControl, Color.White);
        }
        else if (car.Speed > CruiseMinSpeed)
        {
            car.CruiseSpeed = car.Speed;
            SetColor(CruiseControl, CruiseControlColor);
        }
    }

    /// <summary>A blinker or hazard click: that state, or off when it is already on.</summary>
    internal static IndicatorsOn Toggle(IndicatorsOn current, IndicatorsOn pressed) => current == pressed ? IndicatorsOn.Off : pressed;

    private static void SetColor(Button? button, Color color)
    {
        // Buttons are optional; one that is unassigned or has no graphic is skipped.
        if (button?.TargetGraphic is { } graphic) graphic.Color = color;
    }
}
