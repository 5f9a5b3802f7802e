/*
 * Tests the tween helpers of widgets with a fixed frame step, checking values at half time and at
 * the end.
 */
using System.Numerics;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

public class UiTweenTests : UiTest
{
    /// <summary>
    /// An eighth of a second is exact in binary, so a tween of 0.5 s takes four frames and two
    /// frames land on exactly half.
    /// </summary>
    public UiTweenTests() => Host.FrameTime = 0.125f;

    [Fact]
    public void WidgetTweensMoveFadeAndColourOverTime()
    {
        var canvas = NewCanvas();
        var image = Box(canvas.Transform, "Image", 0f, 0f, 10f, 10f);
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var label = UiFactory.CreateLabel(canvas.Transform, "Label", "x");
        image.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        label.TweenColor(new Color(1f, 0f, 0f, 0f), 0.5f).SetEase(Ease.Linear);
        image.RectTransform.TweenAnchoredPosition(new Vector2(100f, -40f), 0.5f).SetEase(Ease.Linear);
        image.TweenFillAmount(0.5f, 0.5f).SetEase(Ease.Linear);

        Host.RunFrames(2);
        // Fading changes alpha and leaves the other channels alone. The fill goes from 1 to 0.5,
        // hence 0.75 halfway.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
        Assert.Equal(new Vector2(50f, -20f), image.RectTransform.AnchoredPosition);
        Assert.Equal(0.75f, image.FillAmount, 4);
        Assert.Equal(0.5f, label.Color.A, 4);
        Host.RunFrames(2);
        Assert.Equal(0f, image.Color.A, 4);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), label.Color);
        // Finished tweens leave the engine's list without being stopped.
        Assert.Equal(0, Engine.Tweens.Count);
    }
}
