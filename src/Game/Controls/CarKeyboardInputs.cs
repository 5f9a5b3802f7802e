using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Controls;

/// <summary>
/// Drives the player's car from the keyboard and the gamepad on the desktop: the vertical axis (or the triggers)
/// for gas and brake, the horizontal axis (or the left stick) for steering, and keys or pad buttons for boost,
/// lights, engine, blinkers, hazard lights, neutral and putting the car back on the road (R). Bindings are the
/// vehicle package's key settings.
/// </summary>
public sealed class CarKeyboardInputs : Component
{
    private readonly Action<VehicleController> m_onSpawned;
    private VehicleController? m_car;
    private Key m_boost, m_lowBeam, m_highBeam, m_startEngine, m_right, m_left, m_hazard, m_neutral, m_reset;

    public CarKeyboardInputs() => m_onSpawned = OnPlayerSpawned;

    public VehicleController? Car => m_car.IsAlive() ? m_car : null;

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        var keys = VehicleSettings.Keys;
        m_boost = KeyOf(keys.Boost);
        m_lowBeam = KeyOf(keys.LowBeam);
        m_highBeam = KeyOf(keys.HighBeam);
        m_startEngine = KeyOf(keys.StartEngine);
        m_right = KeyOf(keys.RightIndicator);
        m_left = KeyOf(keys.LeftIndicator);
        m_hazard = KeyOf(keys.HazardLights);
        m_neutral = KeyOf(keys.Neutral);
        m_reset = KeyOf(keys.ResetCar);
    }

    protected override void OnDisable() => VehicleController.OnPlayerSpawned -= m_onSpawned;

    private void OnPlayerSpawned(VehicleController car)
    {
        if (OwnCar.Accepts(car)) m_car = car;
    }

    protected override void OnUpdate()
    {
        if (Car is not { } car || !OwnCar.KeyboardDrives) return;
        var input = Engine.Input;
        var pad = input.Gamepad;
        var keys = VehicleSettings.Keys;
        float vertical = input.GetAxis(keys.VerticalAxis);
        float gasTrigger = pad.Connected ? pad.GetAxis(GamepadAxis.RightTrigger) : 0f;
        float brakeTrigger = pad.Connected ? pad.GetAxis(GamepadAxis.LeftTrigger) : 0f;
        // The vertical axis goes in as it comes (−1..1); a pulled trigger wins over it.
        car.GasInput = gasTrigger > 0f ? MathF.Max(vertical, gasTrigger) : vertical;
        car.BrakeInput = MathF.Max(Math.Clamp(-vertical, 0f, 1f), brakeTrigger);
        car.SteerInput = input.GetAxis(keys.HorizontalAxis);
        car.BoostInput = input.GetKey(m_boost) || pad.GetButton(GamepadButton.A) ? 2.5f : 1f;

        if (input.GetKeyDown(m_lowBeam) || pad.GetButtonDown(GamepadButton.Y)) car.LowBeamHeadLightsOn = !car.LowBeamHeadLightsOn;
        if (input.GetKeyDown(m_highBeam) || pad.GetButtonDown(GamepadButton.RightStick)) car.HighBeamHeadLightsOn = true;
        if (input.GetKeyUp(m_highBeam) || pad.GetButtonUp(GamepadButton.RightStick)) car.HighBeamHeadLightsOn = false;
        if (input.GetKeyDown(m_startEngine) || pad.GetButtonDown(GamepadButton.Start)) car.StartStopEngine();
        if (input.GetKeyDown(m_right) || pad.GetButtonDown(GamepadButton.RightShoulder)) car.IndicatorsOn = CarInputs.Toggle(car.IndicatorsOn, IndicatorsOn.Right);
        if (input.GetKeyDown(m_left) || pad.GetButtonDown(GamepadButton.LeftShoulder)) car.IndicatorsOn = CarInputs.Toggle(car.IndicatorsOn, IndicatorsOn.Left);
        if (input.GetKeyDown(m_hazard) || pad.GetButtonDown(GamepadButton.Back)) car.IndicatorsOn = CarInputs.Toggle(car.IndicatorsOn, IndicatorsOn.All);
        if (input.GetKeyDown(m_neutral) || pad.GetButtonDown(GamepadButton.X)) car.NGear = true;
        if (input.GetKeyUp(m_neutral) || pad.GetButtonUp(GamepadButton.X)) car.NGear = false;
        if (input.GetKeyDown(m_reset)) car.GamePlugin()?.ResetCar();
    }

    /// <summary>A binding's key; a name the input system does not know binds nothing.</summary>
    internal static Key KeyOf(string name) => Enum.TryParse<Key>(name, ignoreCase: true, out var key) ? key : Key.None;
}
