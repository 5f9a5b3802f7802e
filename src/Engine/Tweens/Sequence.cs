/*
 * Plays child tweens and callbacks from a list of timed entries, driven by one playhead. Adding a
 * tween takes it away from the manager's own updates, so from then on it moves only when the
 * playhead passes over it. Each move calls Apply, which offers the step from the previous to the
 * new position to every entry, and the entry decides whether that step touches it.
 */
namespace Lanecraft.Engine;

/// <summary>Tweens and callbacks placed on one timeline. Its own easing is linear.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> m_entries = new();
    /// <summary>
    /// Intervals and callbacks leave this alone, so Join after AppendInterval still lines up with
    /// the last tween.
    /// </summary>
    private float m_lastStart;
    private bool m_atStart = true;

    internal Sequence() => Ease = Ease.Linear;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds a tween that starts with the one added last.</summary>
    public Sequence Join(Tween tween)
    {
        float start = m_lastStart;
        Insert(start, tween);
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        Adopt(tween);
        m_entries.Add(new Entry(time, tween, null));
        m_lastStart = time;
        // The child's length is read once, here; a child sequence that grows later does not
        // stretch this one.
        Duration = MathF.Max(Duration, time + tween.Duration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        m_entries.Add(new Entry(time, null, callback));
        Duration = MathF.Max(Duration, time);
        return this;
    }

    private void Adopt(Tween tween)
    {
        if (tween.Nested) throw new InvalidOperationException("A tween can belong to one sequence only.");
        tween.Nested = true;
        tween.Manager?.Detach(tween);
        tween.Manager = Manager;
    }

    private protected override void Apply(float previous, float position, bool runCallbacks)
    {
        bool forward = position >= previous;
        // The first run from the very start also fires what sits at time 0.
        bool fromZero = forward && previous <= 0f && m_atStart;
        if (forward)
        {
            for (int i = 0; i < m_entries.Count; i++) ApplyEntry(m_entries[i], previous, position, forward, fromZero, runCallbacks);
        }
        else
        {
            // Reverse order undoes later entries first, so where tweens share a value the earliest
            // one writes last.
            for (int i = m_entries.Count - 1; i >= 0; i--) ApplyEntry(m_entries[i], previous, position, forward, fromZero, runCallbacks);
        }
        m_atStart = position <= 0f;
    }

    private void ApplyEntry(Entry e, float previous, float position, bool forward, bool fromZero, bool runCallbacks)
    {
        if (e.Callback is not null)
        {
            if (!runCallbacks) return;
            // The end landed on counts and the one left does not, so a callback at 1 fires on 0.9
            // to 1.0 but not again on 1.0 to 1.1.
            bool crossed = forward
                ? (e.Time > previous || (fromZero && e.Time <= 0f)) && e.Time <= position
                : e.Time < previous && e.Time >= position;
            if (crossed) Invoke(e.Callback);
            return;
        }
        var tween = e.Tween!;
        if (forward ? position < e.Time : previous < e.Time) return; // the playhead has not reached it
        float local = Math.Clamp(position - e.Time, 0f, tween.Duration);
        float before = Math.Clamp(previous - e.Time, 0f, tween.Duration);
        bool justReached = forward && (previous < e.Time || fromZero);
        // A finished child has equal positions and is skipped, leaving its value free for later
        // tweens. A child reached exactly at its start, or one of zero length, also has equal
        // positions, so justReached forces its first run.
        if (local != before || justReached) tween.SetNestedPosition(local, runCallbacks);
    }

    private readonly record struct Entry(float Time, Tween? Tween, Action? Callback);
}
