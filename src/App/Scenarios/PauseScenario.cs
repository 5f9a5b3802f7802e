/*
 * Runs as one linear script in Run: start a session, get into a drive, then pause, resume and
 * leave, reading the live scene back after the steps. Each step builds on the state the one before
 * it left, so the first failure ends the run through context.Fail with exit code 1. ScenarioSteps
 * supplies the input and the waiting, and the PauseControl found in the scene gives the menu. The
 * local Report prints its line before the checks, so the output still shows the state when a check
 * fails.
 */
using Lanecraft.Content.City;
using Lanecraft.Content.Scenes;
using Lanecraft.Content.Session;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;

namespace Lanecraft.App;

/// <summary>
/// The pause menu through the real scenes: a free ride (or with --route a lesson) from the main menu, Escape,
/// Resume, Escape again and Quit (in a lesson Restart comes before the second Escape), one JSON line per step with
/// whether the menu shows, the time scale, whether the city is drawn and whether restart can be clicked.
/// </summary>
public sealed class PauseScenario : IScenario
{
    public string Name => "pause";

    public string Summary => "the pause menu in a free ride, or with --route in a lesson with a restart [--level City_1] [--route Route_1]";

    public int Run(ScenarioContext context)
    {
        string level = context.Options.Get("level", MainMenuScene.FreeRideCity);
        string? route = context.Options.Get("route");
        using var session = context.StartSession();
        var engine = session.Engine;
        using var services = SpineServices.Start(engine, context.DataDirectory);
        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        if (!engine.Scenes.Exists(level)) return context.Fail($"no city named \"{level}\"");
        var play = new ScenarioSteps(engine, session.Host);
        engine.Scenes.Load(SpineCatalogue.FirstScene);
        play.Frames(2);

        if (route is null)
        {
            // The button is matched on its LevelName, so a city that exists as a scene still fails
            // here when the main menu offers no free ride in it.
            var buttons = new List<UIButtonLoadLevel>();
            engine.FindObjectsOfType(buttons);
            var ride = buttons.Find(b => b.LevelName == level);
            if (ride is null || !play.Click(ride.GetComponent<RectTransform>())) return context.Fail($"the main menu has no free-ride button for {level}");
            if (!play.WaitForCar()) return context.Fail($"{level} did not load with a car");
        }
        else
        {
            // No level button is clicked on this path, so the level is set directly, before the
            // lesson starts.
            GameConfig.CurrentLevel = level;
            if (play.StartLesson(route) is { } fault) return context.Fail(fault);
        }
        play.Seconds(1.0);
        // Looked up only once the drive is running. The same menu reference serves all later
        // steps, including the check after Restart, so a restart has to leave this object alive.
        var control = engine.FindObjectOfType<PauseControl>();
        var menu = control?.Menu;
        if (control is null || menu is null) return context.Fail("the drive has no pause menu");
        string mode = route is null ? "free ride" : "lesson " + route;
        // The IsAlive tests come first so that a destroyed menu reports false instead of having
        // its objects read. cityRendered and restartClickable are only reported; no check in Run
        // depends on them.
        void Report(string step) => context.WriteResult(new
        {
            mode,
            step,
            menuShown = menu.IsAlive() && menu.GameObject.ActiveSelf,
            timeScale = engine.Time.TimeScale,
            cityRendered = menu.IsAlive() && menu.MainCamera is { } camera && camera.GameObject.ActiveSelf,
            restartClickable = menu.IsAlive() && menu.RestartButton is { } restart && restart.IsInteractable(),
        });

        play.Tap(Key.Escape);
        play.Frames(20);
        Report("escape");
        if (!menu.GameObject.ActiveSelf || engine.Time.TimeScale != 0f) return context.Fail("Escape did not pause the drive");

        if (!play.Click(InGameMenuLayout.ResumeButtonName)) return context.Fail("the resume button is not on the screen");
        play.Frames(20);
        Report("resume");
        // The comparison is exact: a time scale still climbing after the 20 frames, say at 0.95,
        // counts as a failure.
        if (menu.GameObject.ActiveSelf || engine.Time.TimeScale != 1f) return context.Fail("Resume did not bring the drive back");

        if (route is not null)
        {
            // Resume closed the menu, so it has to be opened again before Restart can be clicked.
            play.Tap(Key.Escape);
            play.Frames(20);
            if (!play.Click(InGameMenuLayout.RestartButtonName)) return context.Fail("the restart button is not on the screen");
            play.Seconds(1.0);
            Report("restart");
            if (menu.GameObject.ActiveSelf || engine.Time.TimeScale != 1f) return context.Fail("Restart did not bring the drive back");
        }

        // Both paths arrive here with the menu closed, after Resume or after Restart. This pause
        // has no check of its own beyond the quit button being clickable.
        play.Tap(Key.Escape);
        play.Frames(20);
        Report("escape again");
        if (!play.Click(InGameMenuLayout.QuitButtonName)) return context.Fail("the quit button is not on the screen");
        if (!play.Until(play.AtMainMenu)) return context.Fail("Quit did not lead back to the main menu");
        play.Frames(2);
        context.WriteResult(new { mode, step = "quit", mainMenu = play.AtMainMenu(), timeScale = engine.Time.TimeScale });
        // Quit is clicked from the paused drive, so reaching the main menu is not enough: the time
        // scale must also have gone from 0 back to 1.
        return engine.Time.TimeScale == 1f ? 0 : context.Fail("the main menu came back with the time stopped");
    }
}
