/*
 * Each extension hands the engine's tweens a getter, a setter, the end value and the duration,
 * then names the widget as the tween's target. The getter and setter capture the widget itself, so
 * values are read and written through its own properties while the tween runs. The returned tween
 * is what callers chain further settings on.
 */
using System.Numerics;

namespace Lanecraft.Engine.UI;

/// <summary>Tweens of widget values, on the engine's tweens (default ease out-quad; chain SetEase, SetUpdate, OnComplete).</summary>
public static class UiTweens
{
    /// <summary>
    /// Interpolates the whole colour, alpha included, so running it beside TweenAlpha on the same
    /// graphic makes both write the alpha.
    /// </summary>
    public static ValueTween<Color> TweenColor(this Graphic g, Color end, float duration) =>
        g.Engine.Tweens.To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    /// <summary>Fades the graphic's alpha, keeping its red, green and blue.</summary>
    public static ValueTween<float> TweenAlpha(this Graphic g, float end, float duration) =>
        g.Engine.Tweens.To(() => g.Color.A, v => g.Alpha = v, end, duration).SetTarget(g);

    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float end, float duration) =>
        group.Engine.Tweens.To(() => group.Alpha, v => group.Alpha = v, end, duration).SetTarget(group);

    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        rect.Engine.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);

    public static ValueTween<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        rect.Engine.Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration).SetTarget(rect);

    /// <summary>
    /// The end value is passed on as given, with no clamping here.
    /// </summary>
    public static ValueTween<float> TweenFillAmount(this Image image, float end, float duration) =>
        image.Engine.Tweens.To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetTarget(image);
}
