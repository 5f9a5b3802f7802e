using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Engine.UI;

namespace Lanecraft.App;

/// <summary>
/// Steps a scenario's frames headless or in the window, clicks widgets with the mouse, and saves a chosen frame
/// (<paramref name="screenshot"/>, once) or any frame asked for (<see cref="Save"/>).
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

    /// <summary>Runs one frame and saves it to <paramref name="path"/>; false without a window.</summary>
    public bool Save(string path)
    {
        if (window is null) return false;
        window.RunFrames(1, FrameTime, path);
        return window.LastScreenshot is not null;
    }

    /// <summary>Moves the mouse to the middle of the box and clicks, as a player would.</summary>
    public bool Press(RectTransform? box) => ScenarioPointer.Click(Engine, box, () => Step());
}
