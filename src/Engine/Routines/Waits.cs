namespace Lanecraft.Engine;

/// <summary>
/// What a routine can yield. Yielding null waits for the next frame. Wait objects hold no per-use state,
/// so a routine may keep one and yield it again and again.
/// </summary>
public abstract class RoutineWait
{
    private protected RoutineWait() { }
}

/// <summary>Waits scaled seconds: paused while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of frames (1 = the next frame).</summary>
public sealed class WaitForFrames(int frames) : RoutineWait
{
    public int Frames { get; } = frames;
}

/// <summary>Resumes the first frame the condition holds (checked after the frame updates).</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>The stage markers: next frame, after the late updates, after drawing, after the next fixed step.</summary>
public sealed class WaitForStage : RoutineWait
{
    internal WaitForStage(RoutineStage stage) => Stage = stage;

    internal RoutineStage Stage { get; }
}

public static class Wait
{
    public static readonly WaitForStage NextFrame = new(RoutineStage.Update);
    public static readonly WaitForStage LateUpdate = new(RoutineStage.Late);
    public static readonly WaitForStage EndOfFrame = new(RoutineStage.EndOfFrame);
    public static readonly WaitForStage FixedStep = new(RoutineStage.Fixed);

    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    public static WaitForSecondsRealtime RealSeconds(float seconds) => new(seconds);

    public static WaitForFrames Frames(int frames) => new(frames);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);
}

internal enum RoutineStage
{
    Fixed,
    Update,
    Late,
    EndOfFrame,
}
