/*
 * Covers the settings page's option rows, render scale caption and control scheme buttons, and the
 * driving hints of the tutorial. Widgets that read their neighbours or assigned fields on waking
 * are built on an inactive object and then switched on, which the Options and Tutorial helpers do
 * for their callers. Settings tests write GameConfig and read the widgets, or the other way round,
 * mostly without running a frame, so changes must arrive at once. Tutorial tests spawn a car,
 * change its controls and let frames run, because steps advance with time.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Session;
using Lanecraft.Game.Settings;
using Lanecraft.Game.Tests.Controls;
using Lanecraft.Game.Vehicle;

namespace Lanecraft.Game.Tests;

public sealed class SettingsAndTutorialTests : ControlsTest
{
    private ConfigQualitySettings Grades(params int[] values) => Options<ConfigQualitySettings>("Graphics", values);

    /// <summary>
    /// Builds an option row in which each toggle's object name is the number it stands for. The row
    /// stays inactive until its toggles and the option component are in place, so the component
    /// finds them when it wakes; adding toggles later would leave them out.
    /// </summary>
    private T Options<T>(string name, params int[] values) where T : ConfigOptionGroup, new()
    {
        var row = Create(name);
        row.SetActive(false);
        var group = row.AddComponent<ToggleGroup>();
        foreach (int v in values)
        {
            var go = Create(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            go.Transform.SetParent(row.Transform, false);
            go.AddComponent<Toggle>().Group = group;
        }
        var options = row.AddComponent<T>();
        row.SetActive(true);
        return options;
    }

    /// <summary>
    /// The chosen toggle is on and not clickable, the others are off and clickable. Clicking grade
    /// 1 again must leave AutoDeviceGrade unwritten, so the missing key is checked. Picking grade 2
    /// stores it, sets the automatic grade to false and moves the lock to that toggle.
    /// </summary>
    [Fact]
    public void The_stored_grade_is_chosen_and_locked_the_same_grade_writes_nothing_and_another_clears_the_automatic_grade()
    {
        GameConfig.DeviceGrade = 1;
        var grades = Grades(0, 1, 2);
        Assert.Equal([false, true, false], grades.Toggles.Select(t => t.IsOn));
        Assert.Equal([true, false, true], grades.Toggles.Select(t => t.Interactable));

        grades.OnToggleClicked(grades.Toggles[1]);
        Assert.False(Engine.Prefs!.Plain.HasKey("AutoDeviceGrade"));

        grades.Toggles[2].IsOn = true;
        Assert.Equal(2, GameConfig.DeviceGrade);
        Assert.False(GameConfig.AutoDeviceGrade);
        Assert.Equal([true, true, false], grades.Toggles.Select(t => t.Interactable));
    }

    /// <summary>
    /// The second figure is the slider value times a share that belongs to the resolution level: 75
    /// % at level 1 and 60 % at level 0, so 50 % at level 0 gives 30 %. Level 7 has no share, and
    /// its caption leaves the 3D part out.
    /// </summary>
    [Fact]
    public void The_render_scale_caption_tells_the_share_the_3D_view_is_drawn_at_and_follows_the_resolution_level()
    {
        GameConfig.Resolution = 1;
        GameConfig.RenderScale = 100;
        var slider = Create("RenderScaleSlider");
        // The Slider goes on before the config component that works with it. The label is assigned
        // last and checked without running a frame, so the assignment itself has to lead to the
        // caption being written.
        slider.AddComponent<Slider>();
        var label = UiFactory.CreateLabel(Canvas.Transform, "Value", "", 16f, TextAnchor.MiddleLeft);
        slider.AddComponent<UIConfigRenderScaleSlider>().ValueLabel = label;
        Assert.Equal("100 % · 3D at 75 %", label.Text);

        var levels = Options<ConfigResolutionSettings>("Resolution", 0, 1, 2);
        levels.Toggles[0].IsOn = true;
        Assert.Equal("100 % · 3D at 60 %", label.Text);
        slider.GetComponent<Slider>()!.Value = 50f;
        Assert.Equal("50 % · 3D at 30 %", label.Text);
        Assert.Equal("80 %", UIConfigRenderScaleSlider.Caption(80, 7));
    }

    [Fact]
    public void The_display_choice_follows_full_screen_switched_elsewhere_while_open_and_while_closed()
    {
        GameConfig.FullScreen = false;
        var display = Options<ConfigWindowModeSettings>("Display", 0, 1);
        GameConfig.FullScreen = true; // F11 on the page
        Assert.Equal([false, true], display.Toggles.Select(t => t.IsOn));
        Assert.Equal([true, false], display.Toggles.Select(t => t.Interactable));

        // While closed the row can't be relied on to hear the change, so reopening it has to show
        // the stored value again. The last step goes the other way, from toggle to config.
        display.GameObject.SetActive(false);
        GameConfig.FullScreen = false; // F11 while driving
        display.GameObject.SetActive(true);
        Assert.Equal([true, false], display.Toggles.Select(t => t.IsOn));
        display.Toggles[1].IsOn = true;
        Assert.True(GameConfig.FullScreen);
    }

    /// <summary>
    /// Grade 7 matches none of the three options. Nothing may be locked in that case, so the player
    /// can still choose any of them.
    /// </summary>
    [Fact]
    public void A_stored_grade_with_no_option_leaves_every_option_off_and_clickable()
    {
        GameConfig.DeviceGrade = 7;
        var grades = Grades(0, 1, 2);
        Assert.All(grades.Toggles, t => Assert.False(t.IsOn));
        Assert.All(grades.Toggles, t => Assert.True(t.Interactable));
    }

    [Fact]
    public void Scheme_buttons_highlight_the_stored_scheme_in_any_case_and_store_their_own_name()
    {
        GameConfig.CarControllerType = "type_2";
        // The hex digits are read as red, green, blue, alpha: FF is 1, E3 is 227/255, and both 87
        // pairs are 135/255, the last one being the alpha.
        Assert.Equal(new Color(1f, 227f / 255f, 135f / 255f, 135f / 255f), UIControlChangeTypeButton.HexToColor("FFE38787"));

        var graphic = Widget("Face");
        // The object's name is the scheme it stands for. "Type_2" matches the stored "type_2"
        // despite the case, and a click stores the name as the object spells it.
        var button = Create("Type_2");
        button.SetActive(false);
        button.AddComponent<Button>().TargetGraphic = graphic;
        var scheme = button.AddComponent<UIControlChangeTypeButton>();
        button.SetActive(true);
        Assert.Equal(UIControlChangeTypeButton.CurrentColor, graphic.Color);
        GameConfig.CarControllerType = "Type_1";
        Assert.Equal(Color.White, graphic.Color);
        scheme.OnClick();
        Assert.Equal("Type_2", GameConfig.CarControllerType);
        Assert.Equal(UIControlChangeTypeButton.CurrentColor, graphic.Color);
    }

    /// <summary>
    /// The hints are assigned while the object is inactive, so the controller has them when it
    /// wakes. The gearbox hint is returned separately so that a test can destroy it.
    /// </summary>
    private (TutorialController Tutorial, GameObject Gear) Tutorial()
    {
        var go = Create("Tutorial");
        go.SetActive(false);
        var tutorial = go.AddComponent<TutorialController>();
        tutorial.Handbrake = Create("HandbrakeHint");
        tutorial.Seatbelt = Create("SeatbeltHint");
        tutorial.EngineHint = Create("EngineHint");
        tutorial.TurnSignals = Create("TurnSignalsHint");
        var gear = Create("GearboxHint");
        tutorial.Gearbox = gear;
        go.SetActive(true);
        return (tutorial, gear);
    }

    [Fact]
    public void The_steps_go_handbrake_seatbelt_engine_one_per_frame_and_a_removed_gear_lever_takes_its_hint_along()
    {
        GameConfig.FreePlay = false;
        var (tutorial, gear) = Tutorial();
        Engine.Destroy(gear); // automatic reverse took the lever away
        var car = SpawnCar(c => c.HandbrakeInput = 1f);
        // In a lesson the car spawns with its engine off, and no step is active yet (-1). The
        // first step appears only after about half a second.
        Assert.False(car.EngineRunning);
        Assert.Equal(-1, tutorial.CurrentStep);
        Host.RunFor(0.52);
        Assert.Equal(1, tutorial.CurrentStep);
        Assert.True(tutorial.Handbrake!.ActiveSelf);

        // Everything ready at once: still one step a frame.
        car.HandbrakeInput = 0f;
        car.GamePlugin()!.Seatbelt = true;
        car.StartEngine();
        Host.RunFrames(1);
        Assert.Equal(2, tutorial.CurrentStep);
        Assert.True(tutorial.Seatbelt!.ActiveSelf);
        Host.RunFrames(1);
        Assert.Equal(3, tutorial.CurrentStep);
        Assert.True(tutorial.EngineHint!.ActiveSelf && tutorial.TurnSignals!.ActiveSelf);
        // With the conditions met, a further second ends the last step: CurrentStep goes to 0 and
        // the engine hint is hidden.
        Host.RunFor(1.0);
        Assert.Equal(0, tutorial.CurrentStep);
        Assert.False(tutorial.EngineHint.ActiveSelf);

        // The third completed lesson with the steps done completes the tutorial; an earlier one does not.
        GameConfig.TotalCompletedLevels = 2;
        GameController.RaiseFinish();
        Assert.False(GameConfig.TutorialComplete);
        GameConfig.TotalCompletedLevels = 3;
        GameController.RaiseFinish();
        Assert.True(GameConfig.TutorialComplete);
    }

    /// <summary>
    /// {0} in KeyText takes the bound key, and a connected pad adds its button after a slash.
    /// Connecting the pad is given a frame to show, while rebinding and switching to the mouse must
    /// change the text at once. Rebind returns null here, where the new key is accepted. MouseText
    /// replaces the whole sentence when the keyboard is off.
    /// </summary>
    [Fact]
    public void A_hint_names_the_bound_key_the_pad_button_once_a_pad_is_connected_and_the_on_screen_button_when_the_mouse_drives()
    {
        Config.UseKeyboard = true;
        var label = UiFactory.CreateLabel(Canvas.Transform, "Hint", "", 16f, TextAnchor.MiddleCenter);
        Build<UITutorialHint>("Handbrake", h =>
        {
            h.Label = label;
            h.Actions.Add(KeyBindings.Handbrake);
            h.KeyText = "{0}: release the handbrake";
            h.MouseText = "Click HAND: release the handbrake";
        });
        Assert.Equal("Space: release the handbrake", label.Text);
        Engine.Input.Gamepad.SetConnected(true, "pad");
        Host.RunFrames(1);
        Assert.Equal("Space / B: release the handbrake", label.Text);
        Assert.Null(KeyBindings.Rebind(KeyBindings.Handbrake, Key.J));
        Assert.Equal("J / B: release the handbrake", label.Text);
        GameConfig.SetUseKeyboard(false);
        Assert.Equal("Click HAND: release the handbrake", label.Text);
    }

    [Fact]
    public void Free_play_shows_no_hint_and_no_balloon_and_the_engine_keeps_running()
    {
        GameConfig.FreePlay = true;
        var (tutorial, _) = Tutorial();
        // Both balloon templates are supplied, so the null balloon objects further down show that
        // free play creates none, and not that a template was missing.
        tutorial.FollowRouteBalloon = new Template("Balloon", e => new GameObject(e, "Balloon"));
        tutorial.ParkHereBalloon = tutorial.FollowRouteBalloon;
        var car = SpawnCar();
        Host.RunFor(1.0);
        Assert.Equal(-1, tutorial.CurrentStep);
        Assert.True(car.EngineRunning);
        Assert.Null(tutorial.FollowRouteBalloonObject);
        Assert.Null(tutorial.ParkHereBalloonObject);
        Assert.False(tutorial.Handbrake!.ActiveSelf);
    }

    /// <summary>
    /// The delay counts from pressing the gas, not from the spawn: two parked seconds show nothing,
    /// 0.8 seconds of gas is too short, and 1.2 is enough. Releasing the brake hides the hint on
    /// the next frame.
    /// </summary>
    [Fact]
    public void Gas_against_the_parking_brake_shows_the_handbrake_hint_after_a_second_until_the_brake_is_off_but_not_over_a_tutorial_step()
    {
        GameConfig.FreePlay = true;
        var (tutorial, _) = Tutorial();
        var hint = Create("HandbrakeReminder");
        var reminder = Create("Reminder");
        reminder.SetActive(false);
        var parts = reminder.AddComponent<HandbrakeReminder>();
        parts.Hint = hint;
        // The reminder needs the tutorial to know whether a step is on screen. In the lesson
        // below, step 1 is active and the reminder has to stay hidden despite two seconds of gas.
        parts.Tutorial = tutorial;
        reminder.SetActive(true);
        var car = SpawnCar(c => c.HandbrakeInput = 1f);

        Host.RunFor(2.0);
        Assert.False(hint.ActiveSelf); // a parked car with the brake on is no mistake
        car.GasInput = 1f;
        Host.RunFor(0.8);
        Assert.False(hint.ActiveSelf);
        Host.RunFor(0.4);
        Assert.True(hint.ActiveSelf);
        car.HandbrakeInput = 0f;
        Host.RunFrames(1);
        Assert.False(hint.ActiveSelf);

        // In a lesson the tutorial's own step names the handbrake: no second hint over it.
        GameConfig.FreePlay = false;
        car = SpawnCar(c => c.HandbrakeInput = 1f);
        car.GasInput = 1f;
        Host.RunFor(2.0);
        Assert.Equal(1, tutorial.CurrentStep);
        Assert.False(hint.ActiveSelf);
    }
}
