namespace Lanecraft.Engine;

/// <summary>Tweens one value from where it stands when the tween first runs (or a set start) to an end value.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> m_get;
    private readonly Action<T> m_set;
    private readonly Func<T, T, float, T> m_lerp;
    private readonly T m_end;
    private T m_start = default!;
    private bool m_hasStart;

    internal ValueTween(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
    {
        m_get = get;
        m_set = set;
        m_end = end;
        m_lerp = lerp;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>Starts from this value instead of the one read when the tween first runs.</summary>
    public ValueTween<T> From(T start)
    {
        m_start = start;
        m_hasStart = true;
        return this;
    }

    private protected override void Apply(float previous, float position, bool runCallbacks)
    {
        if (!m_hasStart)
        {
            // Nothing moved yet and nothing to capture while the playhead is still at the very start going back.
            if (position <= 0f && previous <= 0f && !runCallbacks) return;
            m_start = m_get();
            m_hasStart = true;
        }
        float t = Duration <= 0f ? 1f : position / Duration;
        m_set(m_lerp(m_start, m_end, Easing.Evaluate(Ease, t)));
    }
}
