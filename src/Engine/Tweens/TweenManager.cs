/*
 * Creates tweens, keeps the top-level ones in a list and advances them once per Update. The To
 * overloads and Sequence all go through Add, which links the tween to this manager and stamps the
 * frame it was made in. A tween placed in a sequence is detached from the list and is driven by
 * that sequence instead. Killing only marks a tween inactive and raises a flag; Compact later
 * drops the dead ones.
 */
using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>Makes and runs tweens, after the frame updates and routines.</summary>
public sealed class TweenManager
{
    /// <summary>
    /// Left unclamped so that Back easings can overshoot: from 0 to 10 at t = 1.09 gives 10.9.
    /// </summary>
    private static readonly Func<float, float, float, float> s_lerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> s_lerpVector2 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> s_lerpVector3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Color, Color, float, Color> s_lerpColor = Color.LerpUnclamped;
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> s_lerpRotation = Quaternion.Slerp;

    private readonly GameEngine m_engine;
    private readonly List<Tween> m_tweens = new();
    /// <summary>
    /// Defers removal to the end of Update, because a tween can be killed by a callback while the
    /// list is being walked.
    /// </summary>
    private bool m_anyKilled;

    internal TweenManager(GameEngine engine) => m_engine = engine;

    /// <summary>Top-level tweens alive (playing or kept).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in m_tweens)
            {
                // Killed tweens stay listed until the next Compact, so the list's own count could
                // be too high.
                if (t.IsActive) n++;
            }
            return n;
        }
    }

    public ValueTween<float> To(Func<float> get, Action<float> set, float end, float duration) =>
        Add(new ValueTween<float>(get, set, end, duration, s_lerpFloat));

    public ValueTween<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(get, set, end, duration, s_lerpVector2));

    public ValueTween<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(get, set, end, duration, s_lerpVector3));

    public ValueTween<Color> To(Func<Color> get, Action<Color> set, Color end, float duration) =>
        Add(new ValueTween<Color>(get, set, end, duration, s_lerpColor));

    public ValueTween<Quaternion> To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        Add(new ValueTween<Quaternion>(get, set, end, duration, s_lerpRotation));

    public Sequence Sequence() => Add(new Sequence());

    /// <summary>Kills every tween; none of their callbacks run.</summary>
    public void KillAll()
    {
        foreach (var t in m_tweens) t.Kill();
        Compact();
    }

    /// <summary>Kills the tweens made for that target.</summary>
    public int Kill(object target)
    {
        int n = 0;
        foreach (var t in m_tweens)
        {
            // Only listed tweens are compared; one nested in a sequence is not found by its own
            // target, only through the sequence's.
            if (t.IsActive && Equals(t.Target, target))
            {
                t.Kill();
                n++;
            }
        }
        return n;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        int frame = m_engine.Time.FrameCount;
        // Fixed before the loop, so tweens that callbacks add at the end of the list are not
        // visited in this pass.
        int count = m_tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = m_tweens[i];
            if (!t.IsActive || t.CreatedFrame == frame) continue;
            t.Advance(t.UnscaledTime ? unscaledDelta : scaledDelta);
        }
        if (m_anyKilled) Compact();
    }

    internal void MarkKilled() => m_anyKilled = true;

    internal void Detach(Tween tween) => m_tweens.Remove(tween);

    /// <summary>
    /// Tween.Invoke catches what a callback throws and sends it here, so the remaining tweens still
    /// advance.
    /// </summary>
    internal void Report(Exception e) => m_engine.Log.Error($"Tween callback failed: {e}");

    private T Add<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        // Made between frames it runs in the next frame; made during a frame it waits for the one after.
        tween.CreatedFrame = m_engine.InFrame ? m_engine.Time.FrameCount : -1;
        m_tweens.Add(tween);
        return tween;
    }

    private void Compact()
    {
        // Removal shifts the indexes, which is why Update calls this only after its loop.
        m_tweens.RemoveAll(static t => !t.IsActive);
        m_anyKilled = false;
    }
}
