/*
 * Drives iterators step by step: starting one runs it to its first yield, the yielded value
 * becomes a wait stored on its slot, and a later stage pass advances it once that wait is over.
 * The slots sit in one live list in start order, which a step may add to while it is being walked.
 * Ending a run therefore only marks its slot, and compaction after the walk returns marked slots
 * to the pool.
 */
using System.Collections;

namespace Lanecraft.Engine;

/// <summary>Runs routines at their stage of the frame. Routine slots are pooled; waiting costs nothing per frame.</summary>
public sealed class RoutineScheduler
{
    private readonly GameEngine m_engine;
    private readonly List<Routine> m_live = new();
    private readonly Stack<Routine> m_pool = new();
    /// <summary>
    /// Numbers the stage passes, so a slot can tell whether it already yielded during the current
    /// one.
    /// </summary>
    private int m_tick;
    private bool m_anyDead;

    internal RoutineScheduler(GameEngine engine) => m_engine = engine;

    /// <summary>Routines currently running or waiting.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in m_live)
            {
                if (r.Alive) n++;
            }
            return n;
        }
    }

    internal RoutineHandle Start(Component owner, IEnumerator iterator)
    {
        ArgumentNullException.ThrowIfNull(iterator);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            m_engine.Log.Warning($"Routine not started: {owner} is inactive.");
            return default;
        }
        var r = m_pool.Count > 0 ? m_pool.Pop() : new Routine();
        r.Iterator = iterator;
        r.Owner = owner;
        r.Alive = true;
        m_live.Add(r);
        var handle = new RoutineHandle(r, r.Generation);
        // The first step runs before the caller gets the handle, so an iterator that ends without
        // yielding hands back one that is no longer running.
        Advance(r);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (!handle.IsRunning) return;
        Kill(handle.Routine!);
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < m_live.Count; i++)
        {
            var r = m_live[i];
            if (r.Alive && r.Owner == owner) Kill(r);
        }
    }

    internal void RunStage(RoutineStage stage)
    {
        int tick = ++m_tick;
        // Routines started during this pass land past this count; they have already taken their
        // first step.
        int count = m_live.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_live[i];
            // A routine resumed early by its finished child may still lie ahead in this walk; the
            // tick test keeps it from stepping twice in one pass, even if its new wait is already
            // met.
            if (!r.Alive || r.Stage != stage || r.YieldTick >= tick || !Ready(r)) continue;
            Advance(r);
        }
        if (m_anyDead) Compact();
    }

    internal void Clear()
    {
        foreach (var r in m_live)
        {
            if (r.Alive) Kill(r);
        }
        Compact();
    }

    private bool Ready(Routine r)
    {
        var time = m_engine.Time;
        switch (r.Kind)
        {
            case WaitKind.Stage:
                return true;
            case WaitKind.Frames:
                return time.FrameCount >= r.UntilFrame;
            case WaitKind.ScaledSeconds:
                // The tolerance absorbs rounding: ten doubles of 0.1 add up to 0.9999999999999999,
                // which still counts as reaching 1.
                return time.ScaledTime >= r.Until - 1e-9;
            case WaitKind.RealSeconds:
                return time.UnscaledTime >= r.Until - 1e-9;
            case WaitKind.Until:
                return Check(r, expected: true);
            case WaitKind.While:
                return !Check(r, expected: true);
            default:
                // Covers a child that was stopped, never started or had ended before the wait
                // began, since only a child finishing by itself resumes its parent directly.
                return !r.Child.IsRunning;
        }
    }

    private bool Check(Routine r, bool expected)
    {
        try
        {
            return r.Condition!() == expected;
        }
        catch (Exception e)
        {
            m_engine.Log.Error($"Routine condition of {r.Owner} failed: {e}");
            Kill(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Iterator!.MoveNext();
        }
        catch (Exception e)
        {
            m_engine.Log.Error($"Routine of {r.Owner} failed: {e}");
            // A failed step counts as a finished run, so a routine waiting on it still goes on.
            more = false;
        }
        if (!r.Alive) return; // stopped itself, or its object went inactive
        if (!more)
        {
            var finished = new RoutineHandle(r, r.Generation);
            Kill(r);
            ResumeWaitingOn(finished);
            return;
        }
        Schedule(r, r.Iterator!.Current);
    }

    /// <summary>A routine that waited for this one goes on at once, in the same turn.</summary>
    private void ResumeWaitingOn(RoutineHandle finished)
    {
        for (int i = 0; i < m_live.Count; i++)
        {
            var p = m_live[i];
            // The parent's own stage is not checked: a child that finishes in the late stage
            // resumes its parent there.
            if (p.Alive && p.Kind == WaitKind.Child && p.Child == finished) Advance(p);
        }
    }

    private void Schedule(Routine r, object? yielded)
    {
        var time = m_engine.Time;
        // Between frames the next frame to run is FrameCount itself; during a frame it is FrameCount + 1.
        int nextFrame = m_engine.InFrame ? time.FrameCount + 1 : time.FrameCount;
        r.YieldTick = m_tick;
        r.Condition = null;
        // Timed, frame, condition and child waits are tested in the update stage; only the other
        // stage markers override this.
        r.Stage = RoutineStage.Update;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.Frames;
                r.UntilFrame = nextFrame;
                break;
            // Must come before the general marker case. As a plain stage wait, a yield made
            // earlier in a frame than its update pass would resume in that same frame.
            case WaitForStage s when s.Stage == RoutineStage.Update:
                r.Kind = WaitKind.Frames;
                r.UntilFrame = nextFrame;
                break;
            case WaitForStage s:
                r.Kind = WaitKind.Stage;
                r.Stage = s.Stage;
                break;
            case WaitForFrames f:
                r.Kind = WaitKind.Frames;
                // Yielding 3 during frame 10 gives 11 - 1 + 3 = 13; zero or less gives 11, the
                // same as yielding null.
                r.UntilFrame = nextFrame - 1 + Math.Max(1, f.Frames);
                break;
            case WaitForSeconds w:
                r.Kind = WaitKind.ScaledSeconds;
                r.Until = time.ScaledTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Kind = WaitKind.RealSeconds;
                r.Until = time.UnscaledTime + w.Seconds;
                break;
            case WaitUntil u:
                r.Kind = WaitKind.Until;
                r.Condition = u.Condition;
                break;
            case WaitWhile w:
                r.Kind = WaitKind.While;
                r.Condition = w.Condition;
                break;
            case RoutineHandle h:
                r.Kind = WaitKind.Child;
                r.Child = h;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Child;
                // The nested iterator takes its first step inside this call. If it also ends
                // there, the parent is not yet linked to it and goes on at a later update pass.
                r.Child = Start(r.Owner!, nested);
                break;
            default:
                m_engine.Log.Warning($"Routine of {r.Owner} yielded {yielded.GetType().Name}; waiting a frame.");
                r.Kind = WaitKind.Frames;
                r.UntilFrame = nextFrame;
                break;
        }
    }

    /// <summary>
    /// Leaves the slot in the list, because removing it here would shift the indexes of a walk in
    /// progress.
    /// </summary>
    private void Kill(Routine r)
    {
        r.Alive = false;
        m_anyDead = true;
    }

    /// <summary>
    /// Slides living slots down in order: with A, dead, C the write index ends at 2 and one tail
    /// entry is cut.
    /// </summary>
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < m_live.Count; read++)
        {
            var r = m_live[read];
            if (r.Alive)
            {
                m_live[write++] = r;
                continue;
            }
            (r.Iterator as IDisposable)?.Dispose();
            r.Iterator = null;
            r.Owner = null;
            r.Condition = null;
            r.Child = default;
            // Must rise before the slot is reused, or handles to the ended run would match the
            // next one.
            r.Generation++;
            m_pool.Push(r);
        }
        m_live.RemoveRange(write, m_live.Count - write);
        m_anyDead = false;
    }
}
