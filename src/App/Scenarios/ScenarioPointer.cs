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
}
