/*
 * Plays tweens and sequences in fixed frame steps and compares the values with those worked out by
 * hand. Tweens read and write local variables through the getter and setter passed in, so the
 * tests can look at the value after any number of frames. Frames last 0.125 s, which makes a 0.25
 * s tween take two of them. Callbacks are logged or counted to check when they fire, and
 * Engine.Tweens.Count shows whether finished or killed tweens are let go.
 */
using System.Numerics;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests;

public class TweenTests : EngineTest
{
    public TweenTests() => Host.FrameTime = 0.125f; // binary-exact steps keep the times exact

    /// <summary>
    /// Auto-kill is turned off so the sequence outlives its end and can be played backwards,
    /// completed and rewound.
    /// </summary>
    private Sequence FadeSequence(Func<float> get, Action<float> set, List<string> calls)
    {
        // fade to 1 over 0.25 s, callback, hold 0.25 s, fade to 0 over 0.5 s, callback
        return Engine.Tweens.Sequence()
            .Append(Engine.Tweens.To(get, set, 1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("covered"))
            .AppendInterval(0.25f)
            .Append(Engine.Tweens.To(get, set, 0f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("done"))
            .SetAutoKill(false);
    }

    [Fact]
    public void ASequenceReachesExactValuesAtExactTimesBothWaysAndAfterRewind()
    {
        float alpha = 0f;
        var calls = new List<string>();
        var seq = FadeSequence(() => alpha, v => alpha = v, calls);
        Assert.Equal(1.0f, seq.Duration, 5);

        var seen = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            Host.RunFrames(1);
            seen.Add(alpha);
        }
        // Made between frames, it runs from the first frame on.
        Assert.Equal(new[] { 0.5f, 1f, 1f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0f }, seen);
        Assert.Equal(new[] { "covered", "done" }, calls);
        Assert.True(seq.IsActive);

        seq.PlayBackwards();
        // Four frames back from 1.0 s lead to 0.5 s, the start of the fade-out, where alpha is 1
        // again.
        Host.RunFrames(4);
        Assert.Equal(1f, alpha);
        Assert.Equal(2, calls.Count); // the end callback does not fire again when turning back from it
        // Two more reach 0.25 s, where the first callback sits, so it fires on the way back as
        // well.
        Host.RunFrames(2);
        Assert.Equal(new[] { "covered", "done", "covered" }, calls);
        Host.RunFrames(1);
        Assert.Equal(0.5f, alpha);
        Host.RunFrames(1);
        Assert.Equal(0f, alpha);
        Assert.False(seq.IsPlaying);

        calls.Clear();
        seq.Complete();
        alpha = 0.3f; // someone else moved it; rewinding restores the captured start
        // Cleared again after Complete, so whatever that call logged does not count against the
        // rewind, which must fire nothing.
        calls.Clear();
        seq.Rewind();
        Assert.Equal(0f, alpha);
        Assert.Empty(calls);
        seq.PlayForward();
        Host.RunFrames(2);
        Assert.Equal(1f, alpha);
        Assert.Equal(new[] { "covered" }, calls);
    }

    [Fact]
    public void ATweenMadeDuringAFrameStartsCountingInTheNextFrame()
    {
        var probe = Create().AddComponent<TweenStarter>();
        Host.RunFrames(1); // the starter makes its tween in this frame's update
        Assert.Equal(0f, probe.Value);
        // A 0.3 s tween needs three frames of 0.125 s, since two reach just 0.25 s.
        Host.RunFrames(3);
        Assert.Equal(1f, probe.Value, 4);
        Assert.Equal(1, probe.Completions);
        Assert.Equal(0, Engine.Tweens.Count); // killed once complete
    }

    private sealed class TweenStarter : Component
    {
        private bool m_started;

        public float Value { get; private set; }

        public int Completions { get; private set; }

        protected override void OnUpdate()
        {
            // Without this guard each update would start another tween, and the completion and
            // tween counts would be wrong.
            if (m_started) return;
            m_started = true;
            Engine.Tweens.To(() => Value, v => Value = v, 1f, 0.3f).OnComplete(() => Completions++);
        }
    }

    [Fact]
    public void UnscaledTweensPlayWhileTheGameIsPaused()
    {
        float scaled = 0f, unscaled = 0f;
        Engine.Tweens.To(() => scaled, v => scaled = v, 1f, 0.2f);
        Engine.Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.2f).SetUpdate(true);
        Engine.Time.TimeScale = 0f;
        Host.RunFrames(3);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void JoinedAndInsertedTweensShareTheTimeline()
    {
        var pos = Vector3.Zero;
        float scale = 1f;
        // Append runs from 0 to 0.5 s, Join starts alongside it and ends at 0.25 s, and Insert
        // runs from 0.125 to 0.25 s. The duration is therefore the latest end, 0.5, not the sum.
        var seq = Engine.Tweens.Sequence()
            .Append(Engine.Tweens.To(() => pos, v => pos = v, new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Join(Engine.Tweens.To(() => scale, v => scale = v, 3f, 0.25f).SetEase(Ease.Linear))
            .Insert(0.125f, Engine.Tweens.To(() => scale, v => scale = v, 9f, 0.125f).SetEase(Ease.Linear));
        Assert.Equal(0.5f, seq.Duration);
        Host.RunFrames(2);
        Assert.Equal(5f, pos.X);
        Assert.Equal(9f, scale); // the later entry wins where two overlap
        Host.RunFrames(2);
        Assert.Equal(10f, pos.X);
        // Auto-kill was left alone here, so the sequence is no longer active once it has played
        // out.
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillAllStopsEverythingWithoutCallbacks()
    {
        float a = 0f;
        bool called = false;
        Engine.Tweens.To(() => a, v => a = v, 1f, 0.5f).OnComplete(() => called = true);
        Host.RunFrames(1);
        Engine.Tweens.KillAll();
        // Ten frames are 1.25 s, well past the 0.5 s the tween had, so a surviving one would have
        // completed.
        Host.RunFrames(10);
        Assert.False(called);
        Assert.True(a < 1f);
        Assert.Equal(0, Engine.Tweens.Count);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 1f, 1f)]
    public void EasingCurves(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
}
