using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Engine.UI;
using Lanecraft.Platform.Sky;

namespace Lanecraft.App;

/// <summary>
/// Plays a scenario's frames headless or in the window (a fixed 60th of a second each), clicks widgets with the
/// mouse as a player would, and saves the frame asked for.
/// </summary>
public sealed class ScenarioPlayer(GameEngine engine, HeadlessHost host, WindowHost? window, string? screenshot)
{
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

    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Moves the mouse to the middle of the box and clicks, as a player would.</summary>
    public bool Press(RectTransform? box) => ScenarioPointer.Click(Engine, box, () => Step());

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

    public static float ParseHour(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float h) && h is >= 0f and <= 24f
            ? h
            : throw new CommandLineException($"Option --hour needs an hour from 0 to 24, not \"{text}\".");
}
