namespace Lanecraft.Engine;

/// <summary>
/// Something that plays over time: a value tween or a sequence. Plays on its own from the frame after it
/// was made unless paused; killed when it completes unless <see cref="SetAutoKill"/> keeps it for replay.
/// </summary>
public abstract class Tween
{
    private Action? m_onComplete;
    private Action? m_onRewind;

    internal TweenManager? Manager { get; set; }

    internal int CreatedFrame { get; set; }

    internal bool Nested { get; set; }

    public float Duration { get; protected set; }

    /// <summary>Where the playhead is, 0..<see cref="Duration"/>.</summary>
    public float Position { get; private set; }

    public bool IsPlaying { get; private set; } = true;

    public bool IsBackwards { get; private set; }

    /// <summary>False once killed.</summary>
    public bool IsActive { get; private set; } = true;

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Plays in real time, unaffected by the time scale (menus open while the game is paused).</summary>
    public bool UnscaledTime { get; internal set; }

    public bool AutoKill { get; internal set; } = true;

    public object? Target { get; internal set; }

    internal Action? CompleteCallback
    {
        set => m_onComplete = value;
    }

    internal Action? RewindCallback
    {
        set => m_onRewind = value;
    }

    private bool m_completed;

    public void Pause() => IsPlaying = false;

    /// <summary>Resumes in the current direction.</summary>
    public void Play()
    {
        if (IsActive) IsPlaying = true;
    }

    public void PlayForward()
    {
        IsBackwards = false;
        Play();
    }

    public void PlayBackwards()
    {
        IsBackwards = true;
        Play();
    }

    /// <summary>Back to the start with every value restored, paused, without running callbacks.</summary>
    public void Rewind()
    {
        if (!IsActive) return;
        MoveTo(0f, runCallbacks: false);
        m_completed = false;
        IsPlaying = false;
    }

    public void Restart()
    {
        if (!IsActive) return;
        Rewind();
        IsBackwards = false;
        IsPlaying = true;
    }

    /// <summary>Jumps to the end, running the callbacks on the way and the completion.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        IsBackwards = false;
        MoveTo(Duration, runCallbacks: true);
        Finish();
    }

    public void Kill()
    {
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        Manager?.MarkKilled();
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || !IsActive) return;
        if (IsBackwards)
        {
            // Going back undoes a completion, so a later forward play runs again (a fade played to and fro).
            m_completed = false;
            float next = MathF.Max(0f, Position - dt);
            MoveTo(next, runCallbacks: true);
            if (next <= 0f)
            {
                IsPlaying = false;
                Invoke(m_onRewind);
            }
            return;
        }
        if (m_completed) return;
        float target = MathF.Min(Duration, Position + dt);
        MoveTo(target, runCallbacks: true);
        if (target >= Duration) Finish();
    }

    /// <summary>Sets the playhead as a part of a sequence (no completion or kill of its own).</summary>
    internal void SetNestedPosition(float position, bool runCallbacks)
    {
        float before = Position;
        MoveTo(position, runCallbacks);
        if (runCallbacks && before < Duration && position >= Duration) Invoke(m_onComplete);
    }

    private void Finish()
    {
        m_completed = true;
        IsPlaying = false;
        Invoke(m_onComplete);
        if (AutoKill) Kill();
    }

    private void MoveTo(float position, bool runCallbacks)
    {
        float previous = Position;
        Position = position;
        Apply(previous, position, runCallbacks);
    }

    /// <summary>Applies the state at <paramref name="position"/>, coming from <paramref name="previous"/>.</summary>
    private protected abstract void Apply(float previous, float position, bool runCallbacks);

    private protected void Invoke(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Manager?.Report(e);
        }
    }
}

/// <summary>Fluent settings that keep the tween's own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays in real time, unaffected by the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        tween.UnscaledTime = unscaledTime;
        return tween;
    }

    /// <summary>Kept after completion for replay when false.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    public static T OnRewind<T>(this T tween, Action callback) where T : Tween
    {
        tween.RewindCallback = callback;
        return tween;
    }

    public static T Paused<T>(this T tween) where T : Tween
    {
        tween.Pause();
        return tween;
    }
}
