using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;

namespace Lanecraft.App;

/// <summary>A player's hands for the scripted runs: frames go by, keys are tapped, widgets clicked with the mouse.</summary>
public sealed class ScenarioSteps(GameEngine engine, HeadlessHost host)
{
    public const int MaxLoadFrames = 3000;

    public GameEngine Engine { get; } = engine;

    public void Frames(int n) => host.RunFrames(n);

    public void Seconds(double seconds) => host.RunFor(seconds);

    public bool Until(Func<bool> condition, int maxFrames = MaxLoadFrames) => host.RunUntil(condition, maxFrames);

    /// <summary>Presses a key for two frames and lets it go, as a quick tap does.</summary>
    public void Tap(Key key)
    {
        Engine.Input.SetKey(key, true);
        host.RunFrames(2);
        Engine.Input.SetKey(key, false);
        host.RunFrames(2);
    }

    public bool Click(RectTransform? box) => ScenarioPointer.Click(Engine, box, () => host.RunFrames(1));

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
        if (!Click(MainMenuStack.CareerButtonName)) return "the main menu has no career button";
        SelectLevelBehaviour? list = null;
        if (!Until(() => (list = Engine.FindObjectOfType<SelectLevelBehaviour>()) is { IsOpen: true }, 600)) return "the lesson list did not open";
        // The list slides in.
        Frames(40);
        var buttons = list!.Buttons;
        int index = -1;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Route == route) index = i;
        }
        if (index < 0) return $"there is no lesson {route}";
        if (!buttons[index].Interactable) return $"lesson {route} is locked";
        if (list.ScrollRect is { } scroll && buttons.Count > 1) scroll.HorizontalNormalizedPosition = (float)index / (buttons.Count - 1);
        Frames(1);
        if (!Click(buttons[index].GetComponent<RectTransform>())) return $"the button of {route} is not on the screen";
        return WaitForCar() ? null : $"{route} did not load with a car at its start";
    }

    public bool WaitForCar() =>
        Until(() => Engine.FindObjectOfType<CarSpawner>()?.Player is not null && Engine.FindObjectOfType<LevelLoader>() is null);

    public bool AtMainMenu() => Engine.Scenes.GetLoaded(LevelLoader.MainMenuScene) is not null && Engine.FindObjectOfType<LevelLoader>() is null;

    /// <summary>Clicks at a share of the box's width (0 left edge, 1 right edge), in its middle height: a slider set by hand.</summary>
    public bool ClickAt(RectTransform box, float share)
    {
        var ui = Engine.UI;
        ui.Layout();
        foreach (var node in ui.Nodes)
        {
            if (node.Rect != box) continue;
            var r = node.Rect.Rect;
            var point = Vector2.Transform(new Vector2(r.X + r.Width * share, r.Y + r.Height / 2f), node.ToScreen);
            var input = Engine.Input;
            input.SetMousePosition(new Vector2(point.X, ui.ScreenSize.Y - point.Y));
            Frames(1);
            input.SetMouseButton(MouseButton.Left, true);
            Frames(1);
            input.SetMouseButton(MouseButton.Left, false);
            Frames(1);
            return true;
        }
        return false;
    }
}
