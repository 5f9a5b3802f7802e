/*
 * Drives the settings menu through simulated clicks and key taps, and prints the values in force
 * after each step. A normal run starts a session, loads the first scene, opens the menu and works
 * through its rows in order, stopping at the first control it can't use. It then ends its session
 * and starts the same program again with --stored, which prints one line from the same data folder
 * and does nothing else. Option finds a row's choice by object name, Pick and Slide click through
 * ScenarioSteps, and Report writes the lines of both kinds of run.
 */
using System.Diagnostics;
using Lanecraft.Content.City;
using Lanecraft.Content.Lessons;
using Lanecraft.Content.Scenes;
using Lanecraft.Content.Settings;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Session;
using Lanecraft.Game.Settings;

namespace Lanecraft.App;

/// <summary>
/// The settings menu as a player uses it: SETTINGS from the main menu, the stored grade clicked again (nothing
/// is written), another grade, a resolution level, a frame-rate level, both volume sliders, a control scheme and
/// a key rebound (and one refused). One line of stored values after each step, and a last line from a new process
/// on the same data folder (--stored 1 prints only that line).
/// </summary>
public sealed class SettingsScenario : IScenario
{
    public string Name => "settings";

    public string Summary => "SETTINGS from the main menu: every choice and the values stored, then read again by a new process [--stored 1]";

    public int Run(ScenarioContext context)
    {
        using var session = context.StartSession();
        var engine = session.Engine;
        // Only the presence of the option is tested, not its value. This branch returns before the
        // services, catalogues and scenes are set up, so the report in the child process can rely
        // on nothing but what StartSession has prepared.
        if (context.Options.Has("stored"))
        {
            Report(context, engine.Prefs!, "after a restart");
            return 0;
        }
        using var services = SpineServices.Start(engine, context.DataDirectory);
        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        // No window is passed, so each step of this run goes through the session's headless host.
        var play = new ScenarioSteps(engine, session.Host);
        engine.Scenes.Load(SpineCatalogue.FirstScene);
        play.Frames(2);
        var store = engine.Prefs!;
        void Step(string step) => Report(context, store, step);

        if (!play.Click(MainMenuStack.SettingsButtonName)) return context.Fail("the main menu has no settings button");
        // The click only feeds mouse input to the engine; the menu gets ten more frames to open
        // before IsOpen is tested.
        play.Frames(10);
        var menu = engine.FindObjectOfType<ConfigMenuBehaviour>();
        if (menu is not { IsOpen: true }) return context.Fail("SETTINGS did not open the settings menu");
        Step("opened");

        var grades = engine.FindObjectOfType<ConfigQualitySettings>()!;
        // Option compares object names exactly, so the number is formatted with the invariant
        // culture, whatever the machine's locale.
        string stored = GameConfig.DeviceGrade.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var same = Option(grades, stored);
        if (same is null) return context.Fail($"the graphics row has no option for the stored grade {stored}");
        // The chosen option cannot be clicked again; asked for in code it still writes nothing.
        play.Click(same.RectTransform);
        grades.OnToggleClicked(same);
        Step("same grade " + stored);

        // Grade 3 switches to 2 and any other grade to 3, so the option picked next always differs
        // from the stored one.
        int other = GameConfig.DeviceGrade == 3 ? 2 : 3;
        if (!Pick(play, grades, other)) return context.Fail($"no graphics option {other}");
        Step("grade " + other);
        if (!Pick(play, engine.FindObjectOfType<ConfigResolutionSettings>()!, 0)) return context.Fail("no resolution option 0");
        Step("resolution 0");
        if (!Pick(play, engine.FindObjectOfType<ConfigFPSSettings>()!, 2)) return context.Fail("no frame-rate option 2");
        Step("frame rate 2");
        if (!Slide(play, engine, SettingsPanels.MusicSliderName, 0.3f)) return context.Fail("the music slider is not on the screen");
        Step("music slider");
        if (!Slide(play, engine, SettingsPanels.EffectsSliderName, 0.75f)) return context.Fail("the effects slider is not on the screen");
        Step("effects slider");

        if (!play.Click(ConfigMenu.ControlsTabName)) return context.Fail("the settings menu has no controls tab");
        play.Frames(2);
        if (!play.Click("Type_2")) return context.Fail("the controls tab has no Type_2 scheme button");
        Step("scheme Type_2");

        // The row is looked up by an object name built from the binding's Id, so renaming the rows
        // or changing the Id makes this step fail.
        var lowBeam = engine.Find("Key_" + KeyBindings.LowBeam.Id)?.GetComponent<UIKeyBindingRow>();
        if (lowBeam?.KeyButton is null || !play.Click(lowBeam.KeyButton.RectTransform)) return context.Fail("the headlights key is not on the screen");
        play.Tap(Key.Q);
        // Tap has already run four frames by now, two with the key down and two after its release,
        // so the text read here is the one left after the key press. The lowBeamKey value on the
        // same output line shows which key is bound.
        var message = engine.FindObjectOfType<UIKeyRebinder>()?.Message?.Text ?? "";
        Step("headlights to Q: " + message);
        play.Click(lowBeam.KeyButton.RectTransform);
        play.Tap(Key.J);
        Step("headlights to J: " + (engine.FindObjectOfType<UIKeyRebinder>()?.Message?.Text ?? ""));

        // Back to the first menu with Escape, then a new process on the same folder.
        play.Tap(Key.Escape);
        play.Frames(10);
        if (menu.IsOpen) return context.Fail("Escape did not close the settings menu");
        // The session is ended by hand because the child process is started from inside Run,
        // before the using declaration would end it, and works on the same data folder. The using
        // declaration calls Dispose once more when Run returns, so a second call has to be
        // harmless.
        session.Dispose();
        return ReadInNewProcess(context);
    }

    /// <summary>
    /// Returns the first toggle whose object name equals the text exactly, or null, which the
    /// callers turn into a failed step.
    /// </summary>
    private static Toggle? Option(ConfigOptionGroup group, string name)
    {
        foreach (var t in group.Toggles)
        {
            if (t.GameObject.Name == name) return t;
        }
        return null;
    }

    /// <summary>
    /// False covers two cases, no option with that name and an option whose box is not on the
    /// screen, so the "no ... option" messages in Run can mean either.
    /// </summary>
    private static bool Pick(ScenarioSteps play, ConfigOptionGroup group, int value) =>
        Option(group, value.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } t && play.Click(t.RectTransform);

    /// <summary>
    /// The share is measured from the left edge: 0.3 on a box 200 units wide clicks 60 units in, at
    /// half its height. A missing object, one without a RectTransform and one off the screen all
    /// give false.
    /// </summary>
    private static bool Slide(ScenarioSteps play, GameEngine engine, string name, float share) =>
        engine.Find(name)?.GetComponent<RectTransform>() is { } box && play.ClickAt(box, share);

    private static int ReadInNewProcess(ScenarioContext context)
    {
        string? self = Environment.ProcessPath;
        if (self is null) return context.Fail("cannot find this program to start it again");
        // Output can be redirected only when the shell is not used to start the process. Standard
        // error is not redirected, so it is not part of the line read below.
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started through the dotnet host the program itself comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet" && Environment.GetCommandLineArgs() is [var dll, ..]) start.ArgumentList.Add(dll);
        // Each argument is added to ArgumentList separately, which keeps a data folder with spaces
        // in its path as one argument.
        foreach (var arg in new[] { "--headless", "--scenario", "settings", "--stored", "1", "--data-dir", context.DataDirectory }) start.ArgumentList.Add(arg);
        using var child = Process.Start(start);
        if (child is null) return context.Fail("could not start the game again");
        // The output is read to its end before the wait; the other way round, a child that filled
        // the pipe would block while this process waited for it to exit.
        string line = child.StandardOutput.ReadToEnd().Trim();
        child.WaitForExit();
        // Printed before the exit code is checked, so whatever the child managed to write is shown
        // even when it failed.
        context.Output.WriteLine(line);
        return child.ExitCode == 0 ? 0 : context.Fail("the restarted game could not read its settings");
    }

    /// <summary>
    /// The values come from the static GameConfig and KeyBindings; the store passed in serves only
    /// to tell whether AutoDeviceGrade has been written. Without that test, a value never stored
    /// would look like a real one in the output.
    /// </summary>
    private static void Report(ScenarioContext context, PrefsStore store, string step)
    {
        var plain = store.Plain;
        context.WriteResult(new
        {
            step,
            deviceGrade = GameConfig.DeviceGrade,
            autoDeviceGrade = plain.HasKey("AutoDeviceGrade") ? GameConfig.AutoDeviceGrade.ToString() : "not stored",
            resolution = GameConfig.Resolution,
            autoResolution = GameConfig.AutoResolution,
            fpsLevel = GameConfig.FPSLevel,
            musicVolume = Math.Round(GameConfig.MusicVolume, 3),
            sfxVolume = Math.Round(GameConfig.SFXVolume, 3),
            controllerType = GameConfig.CarControllerType,
            lowBeamKey = KeyBindings.KeyOf(KeyBindings.LowBeam).ToString(),
        });
    }
}
