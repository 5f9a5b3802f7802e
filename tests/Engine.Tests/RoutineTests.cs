/*
 * Exercises routines, which are iterators that a component owns and the host resumes frame by
 * frame. Most tests start Ticker, which records the time after each wait, and then count the
 * entries to see how often it was resumed. The others follow a nested routine through a journal of
 * frame numbers, or check that handles report and stop the right routine.
 */
using System.Collections;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests;

public class RoutineTests : EngineTest
{
    private sealed class Host_ : Component
    {
    }

    /// <summary>
    /// The wait comes before the stamp, so nothing is recorded at the start. The loop has no end; a
    /// ticker finishes by being stopped.
    /// </summary>
    private static IEnumerator Ticker(List<double> stamps, EngineTime time, RoutineWait wait)
    {
        while (true)
        {
            yield return wait;
            stamps.Add(time.UnscaledTime);
        }
    }

    [Fact]
    public void ScaledWaitsPauseAtTimeScaleZeroWhileRealWaitsGoOn()
    {
        // At 0.1 s a frame a wait of 0.5 s takes five frames, so one second gives stamps at 0.5
        // and 1.0.
        Host.FrameTime = 0.1f;
        var owner = Create().AddComponent<Host_>();
        var scaled = new List<double>();
        var real = new List<double>();
        owner.StartRoutine(Ticker(scaled, Engine.Time, new WaitForSeconds(0.5f)));
        owner.StartRoutine(Ticker(real, Engine.Time, new WaitForSecondsRealtime(0.5f)));
        Host.RunFor(1.0);
        Assert.Equal(2, scaled.Count);
        Assert.Equal(2, real.Count);
        Assert.Equal(0.5, scaled[0], 6);
        Engine.Time.TimeScale = 0f;
        Host.RunFor(1.0);
        Assert.Equal(2, scaled.Count);
        Assert.Equal(4, real.Count);
        Engine.Time.TimeScale = 1f;
        Host.RunFor(0.5);
        Assert.Equal(3, scaled.Count);
        // Time stood still for the scaled wait from 1.0 to 2.0, so its third stamp falls at 2.5 on
        // the unscaled clock.
        Assert.Equal(2.5, scaled[2], 6);
    }

    [Fact]
    public void RoutinesStopByHandleOnDeactivationAndOnDestroy()
    {
        var go = Create();
        var owner = go.AddComponent<Host_>();
        var a = new List<double>();
        var b = new List<double>();
        var byHandle = owner.StartRoutine(Ticker(a, Engine.Time, Wait.NextFrame));
        var byDisable = owner.StartRoutine(Ticker(b, Engine.Time, Wait.NextFrame));
        Host.RunFrames(3);
        Assert.Equal(3, a.Count);
        owner.StopRoutine(byHandle);
        Assert.False(byHandle.IsRunning);
        go.SetActive(false);
        Assert.False(byDisable.IsRunning);
        // Reactivating must not revive the routines: both lists still hold three entries after
        // three more frames.
        go.SetActive(true);
        Host.RunFrames(3);
        Assert.Equal(3, a.Count);
        Assert.Equal(3, b.Count);

        var last = owner.StartRoutine(Ticker(a, Engine.Time, Wait.NextFrame));
        Engine.Destroy(go);
        Assert.False(last.IsRunning);
    }

    [Fact]
    public void FramesConditionsAndNestedRoutinesResumeWhenDue()
    {
        var owner = Create().AddComponent<Host_>();
        var journal = new List<string>();
        bool gate = false;
        IEnumerator Inner()
        {
            yield return Wait.Frames(2);
            journal.Add($"inner@{Engine.Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            journal.Add($"begin@{Engine.Time.FrameCount}");
            // Yielding an iterator runs it as a nested routine, and the outer one goes on in the
            // same frame the inner one ends, so both entries read 1.
            yield return Inner();
            journal.Add($"after-inner@{Engine.Time.FrameCount}");
            yield return Wait.Until(() => gate);
            journal.Add($"gate@{Engine.Time.FrameCount}");
        }
        owner.StartRoutine(Outer());
        Host.RunFrames(5);
        // The first frame reads 0, so five frames end with 4. The gate opens between frames and is
        // noticed in the next, which reads 5.
        gate = true;
        Host.RunFrames(1);
        Assert.Equal(new[] { "begin@0", "inner@1", "after-inner@1", "gate@5" }, journal);
    }

    [Fact]
    public void AStaleHandleDoesNotStopTheRoutineThatReusedItsSlot()
    {
        var owner = Create().AddComponent<Host_>();
        var a = new List<double>();
        var first = owner.StartRoutine(Ticker(a, Engine.Time, Wait.NextFrame));
        owner.StopRoutine(first);
        Host.RunFrames(1);
        var second = owner.StartRoutine(Ticker(a, Engine.Time, Wait.NextFrame));
        // The old handle is used again after its routine was stopped. The stop must have no
        // effect, even if the new routine sits in the same slot.
        owner.StopRoutine(first);
        Assert.True(second.IsRunning);
    }
}
