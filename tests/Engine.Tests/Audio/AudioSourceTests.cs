/*
 * Checks when an audio source counts as playing, using silent clips and simulated time. NewSource
 * builds a source that waits for Play, and each test then advances the host and reads IsPlaying or
 * PlaybackTime. The last test leaves sources aside and inspects the samples of the synthesised
 * clips.
 */
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    /// <summary>
    /// At 1000 samples a second the array length is the duration in milliseconds, so 0.5 seconds
    /// gives 500 samples. PlayOnAwake is turned off so that timing starts at the test's own Play
    /// call.
    /// </summary>
    private AudioSource NewSource(float seconds, bool loop = false, float pitch = 1f)
    {
        var source = Create("source").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = new AudioClip("tone", new float[(int)(seconds * 1000)], sampleRate: 1000);
        source.Loop = loop;
        source.Pitch = pitch;
        return source;
    }

    [Theory]
    [InlineData(1f, 0.5f, true)]
    [InlineData(1f, 1.05f, false)]
    [InlineData(2f, 0.6f, false)] // pitch 2 plays a one-second clip in half a second
    public void AClipStopsPlayingWhenItHasEnded(float pitch, double after, bool stillPlaying)
    {
        var source = NewSource(1f, pitch: pitch);
        source.Play();
        Host.RunFor(after);
        Assert.Equal(stillPlaying, source.IsPlaying);
    }

    [Fact]
    public void ALoopKeepsPlayingAndWrapsItsTime()
    {
        var source = NewSource(0.5f, loop: true);
        source.Play();
        // 1.25 seconds is two and a half passes of the clip, so a time that did not wrap would lie
        // outside the range below.
        Host.RunFor(1.25);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0f, 0.5f);
    }

    [Fact]
    public void PlaybackFollowsRealTimeNotTheTimeScale()
    {
        // A scale of 0 freezes game time, so the clip can only end if playback runs on real time.
        Engine.Time.TimeScale = 0f;
        var source = NewSource(0.5f);
        source.Play();
        Host.RunFor(0.6);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayRestartsStopAndDisableEndIt()
    {
        var source = NewSource(1f);
        source.Play();
        Host.RunFor(0.5);
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        // 0.5 and 0.7 seconds add up to more than the one-second clip, so it is still playing only
        // because the second Play went back to 0.
        Host.RunFor(0.7);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void WithoutAClipPlayDoesNothing()
    {
        var source = Create("empty").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SynthesisedClipsAreShortAndInRange()
    {
        AudioClip[] clips = [SoundSynth.Click(), SoundSynth.Whoosh(), SoundSynth.Chime(), SoundSynth.Coin(), SoundSynth.LeverUp(), SoundSynth.LeverDown(), SoundSynth.Warning()];
        foreach (var clip in clips)
        {
            Assert.InRange(clip.Length, 0.02f, 1.5f);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            // The range check alone would accept silence; one sample beyond 0.05 shows the clip
            // can be heard.
            Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.05f);
        }
        // Compares the distinct names with the number of clips, so two sounds sharing a name fail.
        Assert.Equal(clips.Length, clips.Select(c => c.Name).Distinct().Count());
    }
}
