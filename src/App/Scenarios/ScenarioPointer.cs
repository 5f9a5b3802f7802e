using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;

namespace Lanecraft.App;

/// <summary>Clicks and drags widgets with the mouse, frame by frame, as a player would.</summary>
public static class ScenarioPointer
{
    /// <summary>Moves the mouse to the middle of the box and clicks it; false when the box is not on screen.</summary>
    public static bool Click(GameEngine engine, RectTransform? box, Action step) => ClickAt(engine, box, new Vector2(0.5f, 0.5f), step);

    /// <summary>Clicks a point of the box, given as shares of its width and height (0, 0 bottom left); false when the box is not on screen.</summary>
    public static bool ClickAt(GameEngine engine, RectTransform? box, Vector2 at, Action step) => Drag(engine, box, at, at, step, moves: 0);

    /// <summary>
    /// Presses the mouse at a point of the box (shares across and up), moves it over a few frames to another point
    /// (which may lie outside the box) and lets go; false when the box is not on screen.
    /// </summary>
    public static bool Drag(GameEngine engine, RectTransform? box, Vector2 from, Vector2 to, Action step, int moves = 6)
    {
        if (box is null) return false;
        var ui = engine.UI;
        ui.Layout();
        foreach (var node in ui.Nodes)
        {
            if (node.Rect != box) continue;
            var r = node.Rect.Rect;
            Vector2 Screen(Vector2 share)
            {
                var p = Vector2.Transform(new Vector2(r.X + share.X * r.Width, r.Y + share.Y * r.Height), node.ToScreen);
                return new Vector2(p.X, ui.ScreenSize.Y - p.Y);
            }
            var input = engine.Input;
            input.SetMousePosition(Screen(from));
            step();
            input.SetMouseButton(MouseButton.Left, true);
            step();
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
