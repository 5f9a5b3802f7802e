using System.Collections;

namespace Lanecraft.Engine;

/// <summary>One running iterator and what it waits for. Pooled by the scheduler.</summary>
internal sealed class Routine
{
    public IEnumerator? Iterator;
    public Component? Owner;
    public int Generation;
    public bool Alive;
    public RoutineStage Stage;
    public WaitKind Kind;
    public double Until;
    public int UntilFrame;
    public int YieldTick;
    public Func<bool>? Condition;
    public RoutineHandle Child;
}

internal enum WaitKind
{
    Stage,
    ScaledSeconds,
    RealSeconds,
    Frames,
    Until,
    While,
    Child,
}
