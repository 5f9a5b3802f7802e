/*
 * Checks how a frame treats posted work and failing code. Posts from other threads wait for the
 * next frame and run on the main thread, and an exception in a post or a component hook is logged
 * while the remaining work goes on. Thrower and Counter are the failing component and its witness.
 */
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests;

public class DispatcherTests : EngineTest
{
    [Fact]
    public void WorkPostedFromOtherThreadsRunsOnTheMainThreadAtTheNextFrame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // A plain list without a lock, which works only because the posts run one after another on
        // the main thread.
        var ranOn = new List<int>();
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 25; i++) Engine.Dispatcher.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
        })).ToList();
        threads.ForEach(t => t.Start());
        // Joining first means all 100 posts are queued, so the empty list below shows that they
        // wait for a frame.
        threads.ForEach(t => t.Join());
        Assert.Empty(ranOn);
        Host.RunFrames(1);
        Assert.Equal(100, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void AFailingPostIsLoggedAndTheRestStillRuns()
    {
        ErrorsExpected = true;
        bool second = false;
        Engine.Dispatcher.Post(() => throw new InvalidOperationException("boom"));
        Engine.Dispatcher.Post(() => second = true);
        Host.RunFrames(1);
        Assert.True(second);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheFrameGoesOn()
    {
        ErrorsExpected = true;
        Create().AddComponent<Thrower>();
        // Created after the thrower, so its count shows whether a failing update cuts the frame
        // short.
        var after = Create().AddComponent<Counter>();
        Host.RunFrames(3);
        Assert.Equal(3, after.Updates);
        // One error for each of three frames: a component that throws stays enabled and is called
        // again.
        Assert.Equal(3, LogLines.Count(l => l.Level == LogLevel.Error));
    }

    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken update");
    }

    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        protected override void OnUpdate() => Updates++;
    }
}
