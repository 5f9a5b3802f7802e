/*
 * Pairs a pooled slot with the generation it had when the run began; equality compares both. A
 * default handle has no slot, so it never counts as running.
 */
namespace Lanecraft.Engine;

/// <summary>Names one run of a routine; stale once that run ends, even if its slot is reused.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal RoutineHandle(Routine routine, int generation)
    {
        Routine = routine;
        Generation = generation;
    }

    internal Routine? Routine { get; }

    internal int Generation { get; }

    /// <summary>
    /// A killed run keeps its generation until its slot is compacted, and a reused slot is alive
    /// under a higher one, so both tests are needed.
    /// </summary>
    public bool IsRunning => Routine is not null && Routine.Generation == Generation && Routine.Alive;

    public bool Equals(RoutineHandle other) => Routine == other.Routine && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(Routine, Generation);

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
