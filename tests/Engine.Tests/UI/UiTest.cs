using System.Numerics;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.UI;

/// <summary>A headless engine with a 1280×720 screen and a mouse the test moves in UI screen points (y up).</summary>
public abstract class UiTest : EngineTest
{
    protected UiTest()
    {
        Engine.UI.ScreenSize = new Vector2(1280f, 720f);
    }

    protected Canvas NewCanvas(int sortingOrder = 0, bool scaleWithScreen = false)
    {
        var canvas = UiFactory.CreateCanvas(Engine, "Canvas " + sortingOrder, CanvasRenderMode.ScreenSpace, sortingOrder);
        canvas.ScaleWithScreenSize = scaleWithScreen;
        return canvas;
    }

    /// <summary>An image box with its bottom-left corner at (x, y) of the parent box's bottom-left corner.</summary>
    protected static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var image = UiFactory.CreateImage(parent, name, Color.White);
        image.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        image.RectTransform.Pivot = Vector2.Zero;
        return image;
    }

    protected void MoveTo(float x, float y) => Engine.Input.SetMousePosition(new Vector2(x, Engine.UI.ScreenSize.Y - y));

    protected void Frame() => Host.RunFrames(1);

    protected void Press(float x, float y)
    {
        MoveTo(x, y);
        Engine.Input.SetMouseButton(MouseButton.Left, true);
        Frame();
    }

    protected void DragTo(float x, float y)
    {
        MoveTo(x, y);
        Frame();
    }

    protected void Release(float x, float y)
    {
        MoveTo(x, y);
        Engine.Input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    protected void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }
}
