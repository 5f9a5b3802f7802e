/*
 * Drives the real scenes by input alone: one pass of the menus with a keyboard Hands, a second
 * with a pad Hands, then a lesson finished by the autopilot. Hands changes the engine's input
 * state and runs frames through ScenarioSteps, so a press takes effect as those frames run. Step
 * reports the present state, runs its check and keeps the first failure in the shared variable
 * fault, which ends the passes. Both passes use one engine, so the first has to end on the main
 * menu with the focus on the career button, where the second begins.
 */
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Content.Scenes;
using Lanecraft.Content.Session;
using Lanecraft.Content.Settings;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;

namespace Lanecraft.App;

/// <summary>
/// The menus without a mouse, through the real scenes: with the keys alone, and then with the gamepad's buttons alone,
/// from the main menu into the first lesson, a little driving, pause, restart, pause again and quit to the main
/// menu; the pad's B goes back from the lesson list and resumes the drive. Last the autopilot finishes the lesson and
/// the pad's A takes NEXT on the result panel. One JSON line per step with the
/// widget the focus is on, whether it shows, and where the player is. With --view window the run is drawn and,
/// with --shots, each step is saved as a picture in that folder.
/// </summary>
public sealed class MenuKeysScenario : IScenario
{
    public string Name => "menu-keys";

    public string Summary => "the main menu, a lesson, pause, restart and quit with the keys alone, then with the pad alone [--route Route_1] [--view window] [--shots DIR]";

    public int Run(ScenarioContext context)
    {
        string route = context.Options.Get("route", "Route_1");
        string? shots = context.Options.Get("shots");
        using var session = context.StartSession();
        var engine = session.Engine;
        // A picture needs a drawn run, so --shots opens the window even without --view window.
        using var window = new ScenarioWindow(engine, context.Options.Get("view") == "window" || shots is not null);
        using var services = SpineServices.Start(engine, context.DataDirectory);
        Content.City.CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        GameConfig.CurrentLevel = MainMenuScene.FreeRideCity;
        var play = new ScenarioSteps(engine, session.Host, window.Host);
        if (shots is not null) Directory.CreateDirectory(shots);
        engine.Scenes.Load(SpineCatalogue.FirstScene);
        play.Frames(30);
        var keys = new Hands(play, engine.Input, pad: false);
        var pad = new Hands(play, engine.Input, pad: true);

        // Null while the checks pass. The first failure stays, because Step returns at once when
        // this is set.
        string? fault = null;
        int shot = 0;
        // Writes the JSON line and the picture before it runs the check, so a failing step is
        // still on record with what was on screen. The check returns null for success or the
        // reason for failure; the device and step name are put in front of it.
        bool Step(string device, string step, Func<string?> check)
        {
            if (fault is not null) return false;
            var navigation = engine.UI.Navigation;
            // A widget can hold the focus while it is hidden; the step then reports no focus.
            var focused = navigation.FocusVisible ? navigation.Focused : null;
            context.WriteResult(new
            {
                device,
                step,
                focus = focused is null ? null : focused.GetComponent<LevelButton>() is { } lesson ? lesson.Route : focused.GameObject.Name,
                mainMenu = play.AtMainMenu(),
                paused = GameController.Instance is { Paused: true },
                timeScale = engine.Time.TimeScale,
            });
            // The counter runs on across both devices, so the names sort in the order of the run:
            // the first is 01-keys-first-press-shows-the-focus.png.
            if (shots is not null) play.Save(Path.Combine(shots, $"{++shot:00}-{device}-{step.Replace(' ', '-')}.png"));
            fault = check();
            if (fault is not null) fault = $"{device}, {step}: {fault}";
            return fault is null;
        }
        // Null when the visible focus is on that object or on the lesson card of that route. Cards
        // are matched by route, so the same test serves buttons and lessons.
        string? FocusOn(string name) =>
            engine.UI.Navigation is { FocusVisible: true, Focused: { } f } && (f.GameObject.Name == name || f.GetComponent<LevelButton>()?.Route == name)
                ? null
                : $"the focus is not on {name}";

        // Climbs from the focused widget through its parents until one bears the page's name. With
        // a hidden focus the climb starts at null and the check fails.
        string? OnPage(string page)
        {
            for (var t = engine.UI.Navigation is { FocusVisible: true, Focused: { } f } ? f.Transform : null; t is not null; t = t.Parent)
                if (t.GameObject.Name == page) return null;
            return $"the focus is not on the page {page}";
        }

        foreach (var hands in new[] { keys, pad })
        {
            string device = hands.Pad ? "pad" : "keys";
            if (hands.Pad)
            {
                // The mouse moved: the focus hides until the next menu key or button.
                engine.Input.SetMousePosition(new Vector2(5f, 5f));
                play.Frames(2);
                engine.Input.Gamepad.SetConnected(true, "Scenario pad");
            }
            // This press only brings the focus out, on the career button; it must not open
            // anything. The next press is the one that opens the lesson list.
            hands.Press();
            if (!Step(device, "first press shows the focus", () => FocusOn(MainMenuStack.CareerButtonName))) break;
            hands.Press();
            // The result of the wait is not used: if the list stays shut, the focus check of the
            // career step fails instead.
            play.Until(() => engine.FindObjectOfType<SelectLevelBehaviour>() is { IsOpen: true }, 600);
            play.Frames(40);
            if (!Step(device, "career", () => FocusOn(route))) break;
            if (hands.Pad)
            {
                hands.Back();
                play.Frames(40);
                if (!Step(device, "back to the main menu", () => FocusOn(MainMenuStack.CareerButtonName))) break;
                hands.Press();
                play.Until(() => engine.FindObjectOfType<SelectLevelBehaviour>() is { IsOpen: true }, 600);
                play.Frames(40);
            }
            hands.Press();
            if (!play.WaitForCar()) return context.Fail($"{device}: the lesson {route} did not load from its card");
            play.Frames(30);
            var car = engine.FindObjectOfType<Platform.Vehicles.VehicleController>();
            // Measured before Step is called, since the gas is released again by the time the
            // check runs.
            float gas = hands.Drive(car);
            if (!Step(device, "driving", () => gas > 0.5f && !engine.UI.Navigation.FocusVisible ? null : $"the gas read {gas} and the focus showed {engine.UI.Navigation.FocusVisible}")) break;

            hands.Pause();
            play.Frames(20);
            if (!Step(device, "pause", () => GameController.Instance is { Paused: true } ? FocusOn(InGameMenuLayout.ResumeButtonName) : "the drive did not pause")) break;
            // Only the pad has a separate button for going back, so B is tried here as a way to
            // resume. The second pause then puts both devices at the same place, the main page
            // with RESUME focused.
            if (hands.Pad)
            {
                hands.Back();
                play.Frames(20);
                if (!Step(device, "B resumes", () => GameController.Instance is { Paused: false } ? null : "B did not resume")) break;
                hands.Pause();
                play.Frames(20);
            }
            // The counts are places below RESUME: RESTART is one down, CONTROLS two and QUIT four.
            // A change in the order of the pause menu's buttons has to be followed here.
            hands.Move(2);
            if (!Step(device, "down to controls", () => FocusOn(InGameMenuLayout.ControlsButtonName))) break;
            hands.Press();
            play.Frames(10);
            // The page's first widget, not the one standing where CONTROLS stood.
            if (!Step(device, "controls page", () => OnPage(InGameMenuLayout.ControlsPageName) ?? FocusOn(SettingsPanels.Schemes[0].Id))) break;
            // Going back puts the focus on RESUME, not on CONTROLS, which is why a single move
            // reaches RESTART afterwards.
            hands.Back();
            play.Frames(10);
            if (!Step(device, "back to the main page", () => FocusOn(InGameMenuLayout.ResumeButtonName))) break;
            hands.Move(1);
            if (!Step(device, "down to restart", () => FocusOn(InGameMenuLayout.RestartButtonName))) break;
            hands.Press();
            play.Seconds(1.0);
            // Pausing may stop the time, so the restart has to clear the pause and bring the time
            // scale back to 1.
            if (!Step(device, "restart", () => GameController.Instance is { Paused: false } && engine.Time.TimeScale == 1f ? null : "the restart did not resume the drive")) break;

            hands.Pause();
            play.Frames(20);
            hands.Move(4);
            if (!Step(device, "down to quit", () => FocusOn(InGameMenuLayout.QuitButtonName))) break;
            hands.Press();
            if (!play.Until(play.AtMainMenu)) return context.Fail($"{device}: QUIT TO MENU did not lead back to the main menu");
            play.Frames(30);
            if (!Step(device, "quit to the main menu", () => engine.Time.TimeScale == 1f ? FocusOn(MainMenuStack.CareerButtonName) : "the time stayed stopped")) break;
        }
        // A break in either pass lands here with the failure set.
        if (fault is not null) return context.Fail(fault);

        // The result panel: the autopilot finishes the lesson, and the pad's A on NEXT, where the focus waits, starts the next one.
        pad.Press();
        // The pad pass ended with the focus on the career button, so one press opens the list and
        // a second starts the focused lesson, as before.
        play.Until(() => engine.FindObjectOfType<SelectLevelBehaviour>() is { IsOpen: true }, 600);
        play.Frames(40);
        pad.Press();
        if (!play.WaitForCar()) return context.Fail($"the lesson {route} did not load for the autopilot");
        var player = engine.FindObjectOfType<CarSpawner>()?.Player;
        if (player is null || engine.FindObjectOfType<RouteManager>()?.CurrentRoute is not { } lesson) return context.Fail("the lesson has no car or route");
        LessonDrivers.Create("autopilot")!.Take(player, lesson);
        var finish = engine.FindObjectOfType<FinishLayout>();
        // Waits for the panel to be active and for NEXT to accept a press; a visible panel with a
        // disabled button is not enough.
        if (!play.Until(() => finish?.Layout is { ActiveSelf: true } && (finish.NextLevelButton?.IsInteractable() ?? false), 60 * 240))
            return context.Fail("the autopilot's lesson showed no result with NEXT");
        play.Frames(90);
        if (!Step("pad", "result", () => FocusOn(ResultPanel.NextButtonName))) return context.Fail(fault!);
        pad.Press();
        var manager = engine.FindObjectOfType<RouteManager>();
        play.Seconds(1.0);
        // Read a second after the press, so that it names the lesson NEXT led to rather than the
        // finished one.
        string next = manager?.CurrentRoute?.Name ?? "";
        return Step("pad", "next lesson " + next, () => next != route && finish!.Layout is { ActiveSelf: false } ? null : "NEXT did not start the next lesson")
            ? 0
            : context.Fail(fault!);
    }

    /// <summary>The player's hands on the keyboard or on the pad.</summary>
    private sealed class Hands(ScenarioSteps play, InputSystem input, bool pad)
    {
        public bool Pad { get; } = pad;

        public void Press() => Tap(Key.Enter, GamepadButton.A);

        public void Back() => Tap(Key.Escape, GamepadButton.B);

        /// <summary>
        /// On the keyboard this is the same key as Back; on the pad Start pauses and B goes back.
        /// </summary>
        public void Pause() => Tap(Key.Escape, GamepadButton.Start);

        public void Move(int downs)
        {
            for (int i = 0; i < downs; i++) Tap(Key.Down, GamepadButton.DpadDown);
        }

        /// <summary>Holds the gas (the up arrow, or the right trigger) for half a second; what the car read meanwhile.</summary>
        public float Drive(Platform.Vehicles.VehicleController? car)
        {
            if (Pad) input.Gamepad.SetAxis(GamepadAxis.RightTrigger, 1f);
            else input.SetKey(Key.Up, true);
            play.Seconds(0.5);
            // Read while the gas is still held. Without a car it is 0, which fails the caller's
            // test for more than 0.5.
            float gas = car?.GasInput ?? 0f;
            // Lets go of both devices, whichever was held, so no gas carries over into the menus.
            input.Gamepad.SetAxis(GamepadAxis.RightTrigger, 0f);
            input.SetKey(Key.Up, false);
            play.Frames(2);
            return gas;
        }

        /// <summary>
        /// Two frames down and two frames up, so the release is seen before the next press. Without
        /// that gap the taps of Move would run together into one long press; Move(4) takes 16
        /// frames.
        /// </summary>
        private void Tap(Key key, GamepadButton button)
        {
            if (Pad) input.Gamepad.SetButton(button, true);
            else input.SetKey(key, true);
            play.Frames(2);
            if (Pad) input.Gamepad.SetButton(button, false);
            else input.SetKey(key, false);
            play.Frames(2);
        }
    }
}
