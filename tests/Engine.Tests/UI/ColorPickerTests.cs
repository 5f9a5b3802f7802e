/*
 * Drives a colour picker built by UiFactory through simulated clicks and drags, and through its
 * Color property. The first test goes from pointer to saturation, value and hue, the second from a
 * set colour to the stored hue and the painted square. Both collect OnValueChanged calls in a list
 * to count the notifications.
 */
using System.Numerics;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

public class ColorPickerTests : UiTest
{
    [Fact]
    public void PressingTheSquareAndTheBarPicksSaturationValueAndHue()
    {
        var canvas = NewCanvas();
        var picker = UiFactory.CreateColorPicker(canvas.Transform, "Picker", new Color(1f, 0f, 0f));
        var rt = picker.GetComponent<RectTransform>()!;
        rt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(236f, 200f));
        rt.Pivot = Vector2.Zero;
        var seen = new List<Color>();
        picker.OnValueChanged.AddListener(seen.Add);
        Frame();

        // The square is 200 by 200 from the corner, so 50/200 gives 0.25 and 150/200 gives 0.75.
        Click(50f, 150f);                    // a quarter across, three quarters up the square
        Assert.Equal(0.25f, picker.Saturation, 3);
        Assert.Equal(0.75f, picker.Value, 3);
        Assert.Equal(0f, picker.Hue, 3);
        Click(224f, 100f);                   // half-way up the hue bar: cyan
        Assert.Equal(0.5f, picker.Hue, 3);
        Assert.Equal(2, seen.Count);
        var c = seen[^1];
        // Red is value times (1 - saturation), 0.75 * 0.75 = 0.5625, while cyan keeps green and
        // blue at the full value.
        Assert.Equal(0.75f * 0.75f, c.R, 3);
        Assert.Equal(0.75f, c.G, 3);
        Assert.Equal(0.75f, c.B, 3);
        Assert.Equal(new Vector2(0.25f, 0.75f), picker.SquareHandle!.AnchorMin);

        // Dragging off the square keeps to its edge.
        Press(50f, 150f);
        DragTo(-300f, 500f);
        Release(-300f, 500f);
        Assert.Equal(0f, picker.Saturation, 3);
        Assert.Equal(1f, picker.Value, 3);
    }

    [Fact]
    public void SettingAColourShowsItAndAGreyKeepsTheHue()
    {
        var canvas = NewCanvas();
        var picker = UiFactory.CreateColorPicker(canvas.Transform, "Picker", new Color(0f, 0f, 1f));
        Assert.Equal(2f / 3f, picker.Hue, 3);
        var seen = new List<Color>();
        picker.OnValueChanged.AddListener(seen.Add);
        // A grey has no hue of its own, so the blue hue of 2/3 must survive.
        picker.Color = new Color(0.5f, 0.5f, 0.5f, 0.4f);
        Assert.Equal(2f / 3f, picker.Hue, 3);
        Assert.Equal(0.4f, picker.Color.A, 3);
        Assert.Single(seen);
        var square = picker.Square!.Sprite!;
        // The top-right pixel of the square is the pure hue.
        int topRight = (square.Width - 1) * 4;
        // Pixels holds four bytes each with the top row first.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, square.Pixels[topRight..(topRight + 4)]);
    }
}
