using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;

namespace Lanecraft.App;

/// <summary>Clicks widgets with the mouse, frame by frame, as a player would.</summary>
public static class ScenarioPointer
{
    /// <summary>Moves the mouse to the middle of the box and clicks it; false when the box is not on screen.</summary>
    public static bool Click(GameEngine engine, RectTransform? box, Action step)
    {
        if (box is null) return false;
        var ui = engine.UI;
        ui.Layout();
        foreach (var node in ui.Nodes)
        {
            if (node.Rect != box) continue;
            var centre = Vector2.Transform(node.Rect.Rect.Center, node.ToScreen);
            var input = engine.Input;
            input.SetMousePosition(new Vector2(centre.X, ui.ScreenSize.Y - centre.Y));
            step();
            input.SetMouseButton(MouseButton.Left, true);
            step();
            input.SetMouseButton(MouseButton.Left, false);
            step();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Presses the mouse at a point of the box (0..1 across and up), moves it over a few frames to another point of
    /// the box (which may lie outside it) and lets go; false when the box is not on screen.
    /// </summary>
    public static bool Drag(GameEngine engine, RectTransform? box, Vector2 from, Vector2 to, Action step)
    {
        if (box is null) return false;
        var ui = engine.UI;
        ui.Layout();
        foreach (var node in ui.Nodes)
        {
            if (node.Rect != box) continue;
            var r = node.Rect.Rect;
            Vector2 Screen(Vector2 f)
            {
                var p = Vector2.Transform(new Vector2(r.X + f.X * r.Width, r.Y + f.Y * r.Height), node.ToScreen);
                return new Vector2(p.X, ui.ScreenSize.Y - p.Y);
            }
            var input = engine.Input;
            input.SetMousePosition(Screen(from));
            step();
            input.SetMouseButton(MouseButton.Left, true);
            step();
            const int moves = 6;
            for (int i = 1; i <= moves; i++)
            {
                input.SetMousePosition(Screen(Vector2.Lerp(from, to, i / (float)moves)));
                step();
            }
            input.SetMouseButton(MouseButton.Left, false);
            step();
            return true;
        }
        return false;
    }
}
