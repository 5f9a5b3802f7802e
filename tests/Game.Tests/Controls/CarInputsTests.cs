/*
 * Tests how on-screen controls and keys reach the car. Hub builds a CarInputs with two steering
 * schemes, a nitrous button and the function buttons, and SpawnCar supplies the car it works on.
 * The tests then press widgets, call click handlers or set keys, run frames and read the car's
 * inputs and the button tints back. Config.UseKeyboard decides which path drives, so each test
 * sets it before the components wake. One frame is one 0.02 s physics step, so frame counts double
 * as times.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests.Controls;

public sealed class CarInputsTests : ControlsTest
{
    private UICarControllers m_schemeA = null!;
    private UICarControllers m_schemeB = null!;
    private UITurboButton m_turbo = null!;

    /// <summary>
    /// Sets the keyboard choice first, because the components built below wake inside this method.
    /// The nitrous button is built before the hub and sits on the canvas, outside it, so a test can
    /// move or hide it alone.
    /// </summary>
    private CarInputs Hub(bool keyboard)
    {
        Config.UseKeyboard = keyboard;
        m_turbo = Build<UITurboButton>("Nitrous", t => Widget("NitrousFace", t.Transform, new Vector2(60f, 60f)), Canvas.Transform);
        // The setup runs while the hub is inactive, so both schemes and the buttons are already
        // assigned when it wakes. The schemes are its children and wake with it.
        return Build<CarInputs>("Hub", hub =>
        {
            m_schemeA = Scheme(hub.Transform, "Type_1");
            m_schemeB = Scheme(hub.Transform, "Wheel_Scheme");
            hub.TurboButton = m_turbo;
            hub.LeftBlinker = Button(hub.Transform, "Left");
            hub.RightBlinker = Button(hub.Transform, "Right");
            hub.Emergency = Button(hub.Transform, "Hazard");
            hub.LowBeamLight = Button(hub.Transform, "Low");
            hub.StartEngine = Button(hub.Transform, "Engine");
            hub.Seatbelt = Button(hub.Transform, "Seatbelt");
            hub.CruiseControl = Button(hub.Transform, "Cruise");
        }, Canvas.Transform);
    }

    private UICarControllers Scheme(Transform parent, string id) => Build<UICarControllers>(id, s =>
    {
        s.ID = id;
        s.GasController = Build<UIControllerButton>("Gas", parent: s.Transform);
        s.BrakeController = Build<UIControllerButton>("Brake", parent: s.Transform);
        s.SteerController = Build<UISteeringWheel>("Wheel", parent: s.Transform);
    }, parent);

    private static Button Button(Transform parent, string name)
    {
        var image = UiFactory.CreateImage(parent, name, Color.White);
        // Moves the button far left of the canvas centre, where the nitrous face sits.
        image.RectTransform.AnchoredPosition = new Vector2(-600f, 0f);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>
    /// Reads the tint the hub gives a button through its target graphic; a button without one
    /// throws here and fails the test.
    /// </summary>
    private static Color Colour(Button? b) => b!.TargetGraphic!.Color;

    [Theory]
    [InlineData("type_1", "Type_1")]
    [InlineData("WHEEL_SCHEME", "Wheel_Scheme")]
    [InlineData("nothing", "Wheel_Scheme")]
    public void The_scheme_is_chosen_without_regard_to_case_and_an_unknown_one_changes_nothing(string chosen, string expected)
    {
        var hub = Hub(keyboard: false);
        // Starts from a known scheme, so the unknown name in the third case has something to leave
        // unchanged: "nothing" must still give Wheel_Scheme.
        GameConfig.CarControllerType = "Wheel_Scheme";
        GameConfig.CarControllerType = chosen;
        Assert.Equal(expected, hub.CurrentController!.ID);
        Assert.Equal(expected == "Type_1", m_schemeA.GameObject.ActiveSelf);
        Assert.Equal(expected == "Wheel_Scheme", m_schemeB.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Nitrous counts as a full pedal added to the real one: 0 + 1 = 1 with the gas untouched, 1 +
    /// 1 = 2 with it held, so the sum is not cut at 1. The boost is 2.5 either way.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f, 2.5f)]
    [InlineData(true, 0f, 2f, 2.5f)]
    public void Nitrous_adds_full_gas_and_the_boost_on_the_touch_path(bool fullGas, float _, float gas, float boost)
    {
        var hub = Hub(keyboard: false);
        var car = SpawnCar(c => c.UseNOS = true);
        if (fullGas) ((UIControllerButton)hub.CurrentController!.GasController).OnPointerDown(null!);
        m_turbo.OnPointerDown(null!);
        // 70 frames are 1.4 s. A pedal gains 0.4 in half a second, so it needs about 1.25 s to
        // reach 1.
        Host.RunFrames(70);
        Assert.Equal(gas, car.GasInput, 2);
        Assert.Equal(boost, car.BoostInput);
        m_turbo.OnPointerUp(null!);
        Host.RunFrames(1);
        // The boost rests at 1, not 0, and is back there one frame after release.
        Assert.Equal(1f, car.BoostInput);
    }

    [Fact]
    public void With_the_keyboard_driving_the_pedals_do_nothing_but_the_function_buttons_still_work()
    {
        var hub = Hub(keyboard: true);
        Build<CarKeyboardInputs>("Keyboard");
        var car = SpawnCar(c => c.UseNOS = true);
        m_turbo.OnPointerDown(null!);
        // Turns the wheel fully, so the zero steering below shows that the scheme is ignored and
        // not merely idle.
        hub.CurrentController!.SteerController!.Input = 1f;
        Engine.Input.SetKey(Key.F, true);
        Host.RunFrames(2);
        Assert.Equal(0f, car.GasInput);
        Assert.Equal(0f, car.SteerInput);
        // F supplies this boost, since the on-screen button, though pressed, reads 0 just below.
        Assert.Equal(2.5f, car.BoostInput);
        Assert.Equal(0f, m_turbo.InputValue);
        // The click handler still acts on the car while the keyboard drives; the button's tint
        // follows on the next frame.
        hub.LowBeamLightClick();
        Host.RunFrames(1);
        Assert.True(car.LowBeamHeadLightsOn);
        Assert.Equal(hub.LowBeamColor, Colour(hub.LowBeamLight));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_car_without_nitrous_hides_the_button_also_when_the_mouse_takes_over_after_the_spawn(bool keyboardFirst, bool nitrous)
    {
        Hub(keyboard: keyboardFirst);
        // While the keyboard drives, the on-screen driving controls (the nitrous among them) are hidden.
        var touchDriving = Widget("TouchDriving").GameObject;
        m_turbo.Transform.SetParent(touchDriving.Transform, false);
        touchDriving.SetActive(!keyboardFirst);
        // With the keyboard first, the car spawns while the button's parent is inactive, so the
        // button must still end up right when it is shown later.
        var car = SpawnCar(c => c.UseNOS = nitrous);
        if (keyboardFirst)
        {
            Config.UseKeyboard = false;
            touchDriving.SetActive(true);
        }
        Host.RunFrames(1);
        // The parent is active by now in every case, so this reads the button's own visibility.
        Assert.Equal(nitrous, m_turbo.GameObject.ActiveInHierarchy);
        if (!nitrous) return;
        // A visible button must also work: one that first woke after the spawn still has to boost
        // this car.
        m_turbo.OnPointerDown(null!);
        Host.RunFrames(2);
        Assert.Equal(2.5f, car.BoostInput);
    }

    [Fact]
    public void Blinker_clicks_toggle_and_the_button_of_the_state_blinks_with_the_car()
    {
        var hub = Hub(keyboard: true);
        var car = SpawnCar();
        hub.EmergencyClick();
        // The click changes the car at once, while the tint needs a frame; hence the frame run
        // before each colour check.
        Assert.Equal(IndicatorsOn.All, car.IndicatorsOn);
        Host.RunFrames(1);
        Assert.Equal(hub.EmergencyColor, Colour(hub.Emergency));
        // Choosing a side replaces the hazard state directly, without switching it off first, and
        // the hazard button turns white again.
        hub.LeftBlinkerClick();
        Assert.Equal(IndicatorsOn.Left, car.IndicatorsOn);
        Host.RunFrames(1);
        Assert.Equal(Color.White, Colour(hub.Emergency));
        Assert.Equal(hub.BlinkerColor, Colour(hub.LeftBlinker));
        bool sawWhite = false;
        // Looks for the dark half of the blink, when IndicatorTimer is at 0.5 or more, for at most
        // 120 frames (2.4 s), and stops at the first hit.
        for (int i = 0; i < 120 && !sawWhite; i++)
        {
            Host.RunFrames(1);
            sawWhite = car.IndicatorTimer >= 0.5f && Colour(hub.LeftBlinker) == Color.White;
        }
        Assert.True(sawWhite, "the left button goes white in the dark half of the blink");
        // A second click on the active side switches the indicators off.
        hub.LeftBlinkerClick();
        Assert.Equal(IndicatorsOn.Off, car.IndicatorsOn);
        hub.RightBlinkerClick();
        hub.RightBlinkerClick();
        Assert.Equal(IndicatorsOn.Off, car.IndicatorsOn);
    }

    /// <summary>
    /// The limit itself is already refused: 14 km/h leaves the button usable, 15 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(14f, true)]
    [InlineData(15f, false)]
    [InlineData(40f, false)]
    public void The_start_engine_button_is_greyed_out_from_15_kmh(float kmh, bool interactable)
    {
        var hub = Hub(keyboard: true);
        var car = SpawnCar();
        SetSpeed(car, kmh);
        Assert.Equal(interactable, hub.StartEngine!.Interactable);
        // The tint shows whether the engine runs, whatever the speed, so a greyed-out button can
        // still carry the blinker colour.
        Assert.Equal(car.EngineRunning ? hub.BlinkerColor : Color.White, Colour(hub.StartEngine));
    }

    /// <summary>
    /// Both conditions are needed: 14.9 km/h fails on speed and the last case on the engine. When
    /// it engages, cruise takes the current speed, here 40.
    /// </summary>
    [Theory]
    [InlineData(14.9f, true, 0f, false)]
    [InlineData(40f, true, 40f, true)]
    [InlineData(40f, false, 0f, false)]
    public void Cruise_control_engages_above_15_kmh_with_the_engine_running(float kmh, bool engine, float cruise, bool coloured)
    {
        var hub = Hub(keyboard: true);
        var car = SpawnCar();
        SetSpeed(car, kmh);
        if (!engine) car.KillEngine();
        hub.CruiseControlClick();
        // Compared to the whole km/h, because the speed is measured by the physics. No frame runs
        // after the click, so the handler sets the speed and tint itself.
        Assert.Equal(cruise, car.CruiseSpeed, 0);
        Assert.Equal(coloured ? hub.CruiseControlColor : Color.White, Colour(hub.CruiseControl));
        // A second click disengages; in the refused cases it must be refused again and leave 0.
        hub.CruiseControlClick();
        Assert.Equal(0f, car.CruiseSpeed);
        Assert.Equal(Color.White, Colour(hub.CruiseControl));
    }

    [Fact]
    public void The_seatbelt_button_fastens_the_belt_and_goes_away_and_clicks_without_a_car_do_nothing()
    {
        var hub = Hub(keyboard: true);
        // No car has spawned yet, so these clicks must neither throw nor hide the belt button.
        hub.SeatbeltClick();
        hub.LeftBlinkerClick();
        hub.CruiseControlClick();
        Assert.True(hub.Seatbelt!.GameObject.ActiveSelf);
        // The belt state lives on CarGamePlugin, so it is added before the car's first frame.
        var car = SpawnCar(c => c.GameObject.AddComponent<CarGamePlugin>().VehicleName = "Sedan_3");
        Assert.True(hub.Seatbelt.GameObject.ActiveSelf);
        hub.SeatbeltClick();
        Assert.True(car.GamePlugin()!.Seatbelt);
        Assert.False(hub.Seatbelt.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_keyboard_writes_the_axes_and_toggles_lights_engine_blinkers_and_neutral()
    {
        Config.UseKeyboard = true;
        Build<CarKeyboardInputs>("Keyboard");
        var car = SpawnCar();
        // One key feeds two inputs: Down takes the gas towards -1 and the brake towards 1. The
        // axis ramps, hence 30 frames (0.6 s).
        Engine.Input.SetKey(Key.Down, true);
        Host.RunFrames(30);
        Assert.True(car.GasInput < -0.9f, "the vertical axis goes in as it comes");
        Assert.True(car.BrakeInput > 0.9f);
        Engine.Input.SetKey(Key.Down, false);
        Engine.Input.SetKey(Key.E, true);
        Engine.Input.SetKey(Key.N, true);
        Engine.Input.SetKey(Key.K, true);
        Host.RunFrames(1);
        Assert.Equal(IndicatorsOn.Right, car.IndicatorsOn);
        Assert.True(car.NGear);
        Assert.True(car.HighBeamHeadLightsOn);
        // N and K act only while held: neutral and high beam are both off one frame after release,
        // with no second press.
        Engine.Input.SetKey(Key.E, false);
        Engine.Input.SetKey(Key.N, false);
        Engine.Input.SetKey(Key.K, false);
        Engine.Input.SetKey(Key.I, true);
        Host.RunFrames(1);
        Assert.False(car.NGear);
        Assert.False(car.HighBeamHeadLightsOn);
        Assert.False(car.EngineRunning);
        Engine.Input.SetKey(Key.I, false);
        Engine.Input.Gamepad.SetConnected(true, "pad");
        // The trigger value arrives unramped, 0.7 within one frame, even with UseKeyboard set.
        Engine.Input.Gamepad.SetAxis(GamepadAxis.RightTrigger, 0.7f);
        Engine.Input.Gamepad.SetButton(GamepadButton.LeftShoulder, true);
        Host.RunFrames(1);
        Assert.Equal(0.7f, car.GasInput, 3);
        Assert.Equal(IndicatorsOn.Left, car.IndicatorsOn);
    }

    [Fact]
    public void Keys_pressed_while_the_drive_is_paused_do_not_reach_the_car()
    {
        Hub(keyboard: true);
        Build<CarKeyboardInputs>("Keyboard");
        var handbrake = Build<UIHandbrakeButton>("Handbrake");
        var car = SpawnCar(c => c.GameObject.AddComponent<CarGamePlugin>().VehicleName = "Sedan_3");
        Host.RunFrames(1);
        var controller = Create("GameController").AddComponent<GameController>();
        // The button starts locked, so its value is kept to show that Space leaves it alone during
        // the pause.
        float lockedHandbrake = handbrake.InputValue;
        controller.Pause();
        // Online a pause does not stop time, so the car must coast rather than keep the gas it had.
        foreach (var key in new[] { Key.Up, Key.E, Key.B, Key.I, Key.Space })
        {
            // Each key gets a frame down and a frame up, so each counts as a separate fresh press.
            Engine.Input.SetKey(key, true);
            Host.RunFrames(1);
            Engine.Input.SetKey(key, false);
            Host.RunFrames(1);
        }
        Assert.Equal(0f, car.GasInput);
        Assert.Equal(IndicatorsOn.Off, car.IndicatorsOn);
        Assert.False(car.GamePlugin()!.Seatbelt);
        Assert.Equal(lockedHandbrake, handbrake.InputValue);
        bool engine = car.EngineRunning;

        controller.Unpause();
        Engine.Input.SetKey(Key.E, true);
        Engine.Input.SetKey(Key.B, true);
        Host.RunFrames(1);
        Assert.Equal(IndicatorsOn.Right, car.IndicatorsOn);
        Assert.True(car.GamePlugin()!.Seatbelt);
        Assert.Equal(engine, car.EngineRunning);
    }
}
