using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Controls;

/// <summary>
/// Drives the player's car from the keyboard and the gamepad on the desktop: the vertical axis (or the triggers)
/// for gas and brake, the horizontal axis (or the left stick) for steering, and keys or pad buttons for boost,
/// lights, engine, blinkers, hazard lights, neutral, the horn and putting the car back on the road. The keys and
/// buttons are the player's bindings (<see cref="KeyBindings"/>).
/// </summary>
public sealed class CarKeyboardInputs : Component
{
    private readonly Action<VehicleController> m_onSpawned;
    private readonly Action m_onBindingsChanged;
    private VehicleController? m_car;
    private Binding m_boost, m_lowBeam, m_highBeam, m_startEngine, m_right, m_left, m_hazard, m_neutral, m_horn, m_reset;

    public CarKeyboardInputs()
    {
        m_onSpawned = OnPlayerSpawned;
        m_onBindingsChanged = ReadBindings;
    }

    public VehicleController? Car => m_car.IsAlive() ? m_car : null;

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        KeyBindings.OnBindingsChanged += m_onBindingsChanged;
        ReadBindings();
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= m_onSpawned;
        KeyBindings.OnBindingsChanged -= m_onBindingsChanged;
    }

    private void ReadBindings()
    {
        m_boost = KeyBindings.Get(KeyBindings.Boost);
        m_lowBeam = KeyBindings.Get(KeyBindings.LowBeam);
        m_highBeam = KeyBindings.Get(KeyBindings.HighBeam);
        m_startEngine = KeyBindings.Get(KeyBindings.StartEngine);
        m_right = KeyBindings.Get(KeyBindings.RightIndicator);
        m_left = KeyBindings.Get(KeyBindings.LeftIndicator);
        m_hazard = KeyBindings.Get(KeyBindings.HazardLights);
        m_neutral = KeyBindings.Get(KeyBindings.Neutral);
        m_horn = KeyBindings.Get(KeyBindings.Horn);
        m_reset = KeyBindings.Get(KeyBindings.ResetCar);
        KeyBindings.ApplyAxes(Engine.Input);
    }

    private void OnPlayerSpawned(VehicleController car)
    {
        if (OwnCar.Accepts(car)) m_car = car;
    }

    protected override void OnUpdate()
    {
        if (Car is not { } car) return;
        var input = Engine.Input;
        if (!OwnCar.KeyboardDrives)
        {
            // The mouse drives, and no on-screen button puts the car back: R still does, as Esc still pauses.
            if (m_reset.Down(input) && DrivingKeys.Live(Engine)) car.GamePlugin()?.ResetCar();
            return;
        }
        if (!DrivingKeys.Live(Engine))
        {
            // Keys typed into the chat or pressed in the pause menu are not driving: the car coasts meanwhile
            // (online a pause does not stop time).
            car.GasInput = 0f;
            car.BrakeInput = 0f;
            car.SteerInput = 0f;
            car.HornInput = false;
            return;
        }
        var pad = input.Gamepad;
        float vertical = input.GetAxis(InputSystem.VerticalAxis);
        float gasTrigger = pad.Connected ? pad.GetAxis(GamepadAxis.RightTrigger) : 0f;
        float brakeTrigger = pad.Connected ? pad.GetAxis(GamepadAxis.LeftTrigger) : 0f;
        // The vertical axis goes in as it comes (−1..1); a pulled trigger wins over it.
        car.GasInput = gasTrigger > 0f ? MathF.Max(vertical, gasTrigger) : vertical;
        car.BrakeInput = MathF.Max(Math.Clamp(-vertical, 0f, 1f), brakeTrigger);
        car.SteerInput = input.GetAxis(InputSystem.HorizontalAxis);
        car.BoostInput = m_boost.Held(input) ? 2.5f : 1f;
        car.HornInput = m_horn.Held(input);

        if (m_lowBeam.Down(input)) car.LowBeamHeadLightsOn = !car.LowBeamHeadLightsOn;
        if (m_highBeam.Down(input)) car.HighBeamHeadLightsOn = true;
        if (m_highBeam.Up(input)) car.HighBeamHeadLightsOn = false;
        if (m_startEngine.Down(input)) car.StartStopEngine();
        if (m_right.Down(input)) car.IndicatorsOn = CarInputs.Toggle(car.IndicatorsOn, IndicatorsOn.Right);
        if (m_left.Down(input)) car.IndicatorsOn = CarInputs.Toggle(car.IndicatorsOn, IndicatorsOn.Left);
        if (m_hazard.Down(input)) car.IndicatorsOn = CarInputs.Toggle(car.IndicatorsOn, IndicatorsOn.All);
        if (m_neutral.Down(input)) car.NGear = true;
        if (m_neutral.Up(input)) car.NGear = false;
        if (m_reset.Down(input)) car.GamePlugin()?.ResetCar();
    }
}
