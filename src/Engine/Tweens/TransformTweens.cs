/*
 * Shortcuts that tween a transform's properties through its engine's tween manager, passing a
 * getter, which supplies the start value when the tween first runs, and a setter called on each
 * step.
 */
using System.Numerics;

namespace Lanecraft.Engine;

public static class TransformTweens
{
    /// <summary>
    /// The transform is set as the target, so TweenManager.Kill(transform) stops this tween along
    /// with the others made here for it.
    /// </summary>
    public static ValueTween<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        t.GameObject.Engine.Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        t.GameObject.Engine.Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        t.GameObject.Engine.Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static ValueTween<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        t.GameObject.Engine.Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration).SetTarget(t);
}
