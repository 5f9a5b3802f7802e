using System.Globalization;
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Sky;

namespace Lanecraft.App;

/// <summary>
/// A player's hands for the scripted runs: frames go by, keys are tapped, widgets clicked with the mouse. With a
/// window every frame is drawn, and a frame can be saved: the one marked <paramref name="screenshot"/> (once), or any
/// frame asked for (<see cref="Save"/>).
/// </summary>
public sealed class ScenarioSteps(GameEngine engine, HeadlessHost host, WindowHost? window = null, string? screenshot = null)
{
    public const int MaxLoadFrames = 3000;
    public const float FrameTime = 1f / 60f;

    public GameEngine Engine { get; } = engine;

    public bool ShotPending => screenshot is not null && window is not null && window.LastScreenshot is null;

    public void Step(bool shoot = false)
    {
        if (window is null) host.RunFrames(1);
        else window.RunFrames(1, FrameTime, shoot && ShotPending ? screenshot : null);
    }

    public void Frames(int n, bool shoot = false)
    {
        for (int i = 0; i < n; i++) Step(shoot && i == n - 1);
    }

    public void Seconds(double seconds)
    {
        double end = Engine.Time.UnscaledTime + seconds - 1e-9;
        while (Engine.Time.UnscaledTime < end && !Engine.QuitRequested) Step();
    }

    public bool Until(Func<bool> condition, int maxFrames = MaxLoadFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Engine.QuitRequested) return false;
            Step();
        }
        return condition();
    }

    /// <summary>Runs one frame and saves it to <paramref name="path"/>; false without a window.</summary>
    public bool Save(string path)
    {
        if (window is null) return false;
        window.RunFrames(1, FrameTime, path);
        return window.LastScreenshot is not null;
    }

    /// <summary>Presses a key for two frames and lets it go, as a quick tap does.</summary>
    public void Tap(Key key)
    {
        Engine.Input.SetKey(key, true);
        Frames(2);
        Engine.Input.SetKey(key, false);
        Frames(2);
    }

    public bool Click(RectTransform? box) => ScenarioPointer.Click(Engine, box, () => Step());

    public bool Click(string objectName) => Click(Engine.Find(objectName)?.GetComponent<RectTransform>());

    /// <summary>The object of that name below <paramref name="parent"/>, active or not.</summary>
    public static GameObject? Below(GameObject parent, string name)
    {
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i).GameObject;
            if (child.Name == name) return child;
            if (Below(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>From the main menu: the career button, the lesson's button, and the wait until its car stands at the start.</summary>
    public string? StartLesson(string route)
    {
        var list = OpenLessonList();
        if (list is null) return "the main menu has no career button that opens a lesson list";
        // The list slides in.
        Frames(40);
        if (ClickLesson(list, route) is { } fault) return fault;
        return WaitForCar() ? null : $"{route} did not load with a car at its start";
    }

    /// <summary>CAREER on the main menu, until the lesson list has opened; null when it does not open.</summary>
    public SelectLevelBehaviour? OpenLessonList()
    {
        if (!Click(MainMenuStack.CareerButtonName)) return null;
        SelectLevelBehaviour? list = null;
        Until(() => (list = Engine.FindObjectOfType<SelectLevelBehaviour>()) is { IsOpen: true }, 600);
        return list is { IsOpen: true } ? list : null;
    }

    /// <summary>
    /// Scrolls the list to the lesson as a player would and clicks it (or its WATCH button); null once clicked, else
    /// what stood in the way.
    /// </summary>
    public string? ClickLesson(SelectLevelBehaviour list, string route, bool watch = false)
    {
        var buttons = list.Buttons;
        int index = -1;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Route == route) index = i;
        }
        if (index < 0) return $"{list.m_level} has no lesson \"{route}\"";
        if (!buttons[index].Interactable) return $"lesson {route} of {list.m_level} is locked: finish the lessons before it first";
        if (list.ScrollRect is { } scroll && buttons.Count > 1) scroll.HorizontalNormalizedPosition = (float)index / (buttons.Count - 1);
        Frames(1);
        var press = watch ? buttons[index].WatchButton?.GetComponent<RectTransform>() : buttons[index].GetComponent<RectTransform>();
        return Click(press) ? null : $"the {(watch ? "WATCH button" : "button")} of {route} is not on the screen";
    }

    /// <summary>Runs frames until the player's car stands in a loaded city; false if it did not within the frame limit.</summary>
    public bool WaitForCar(int maxFrames = MaxLoadFrames) =>
        Until(() => Engine.FindObjectOfType<CarSpawner>()?.Player is not null && Engine.FindObjectOfType<LevelLoader>() is null, maxFrames);

    public bool AtMainMenu() => Engine.Scenes.GetLoaded(LevelLoader.MainMenuScene) is not null && Engine.FindObjectOfType<LevelLoader>() is null;

    /// <summary>Sets every sky of the loaded scenes to the hour, so the city's lights and the session's sky agree.</summary>
    public void SetHour(float hour)
    {
        var skies = new List<TimeOfDaySky>();
        Engine.FindObjectsOfType(skies);
        foreach (var sky in skies)
        {
            sky.Hour = hour;
            sky.Refresh();
        }
    }

    /// <summary>An --hour option's value: an hour from 0 to 24.</summary>
    public static float ParseHour(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float h) && h is >= 0f and <= 24f
            ? h
            : throw new CommandLineException($"Option --hour needs an hour from 0 to 24, not \"{text}\".");

    /// <summary>Clicks at a share of the box's width (0 left edge, 1 right edge), in its middle height: a slider set by hand.</summary>
    public bool ClickAt(RectTransform box, float share) => ScenarioPointer.ClickAt(Engine, box, new Vector2(share, 0.5f), () => Step());

    /// <summary>Drags from one point of the box to another (shares across and up, either may lie outside it).</summary>
    public bool Drag(RectTransform? box, Vector2 from, Vector2 to) => ScenarioPointer.Drag(Engine, box, from, to, () => Step());
}
