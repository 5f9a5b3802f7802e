/*
 * Checks the sound the mixer really renders by capturing it in memory and measuring it. Tone
 * starts a looping sine on a chosen mixer group, the host runs for a while, and Rms or Channels
 * compares the captured stereo samples with the clip's own. The constructor connects the memory
 * output before any test plays a sound. Further tests cover the conversion to 16-bit samples and
 * the header of a wave file.
 */
using System.Numerics;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.Audio;

public class MixerTests : EngineTest
{
    private readonly AudioMixer m_mixer = NewMixer();
    private readonly MemoryAudioOutput m_output = new(2);

    public MixerTests() => Engine.Audio.Output = m_output;

    /// <summary>
    /// The gain is 10 to the power of decibels / 20, so -20 gives 0.1. Levels are clamped to -80
    /// through 0 first: 12 acts as 0, and -80 counts as full silence instead of 0.0001.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(12f, 1f)]
    public void SfxSourceFollowsSfxVolume(float decibels, float expectedGain)
    {
        var source = Create("coin").AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = m_mixer.FindMatchingGroups("SFX")[0];
        source.Volume = 0.8f;

        Assert.True(m_mixer.SetFloat("SFXVolume", decibels));

        Assert.Equal(0.8f * expectedGain, source.EffectiveVolume, 3);
        Assert.True(m_mixer.GetFloat("SFXVolume", out float stored));
        Assert.Equal(Math.Clamp(decibels, -80f, 0f), stored, 3);
        // The name must be one given to AddGroup, such as SFXVolume; an unknown one is refused
        // with false.
        Assert.False(m_mixer.SetFloat("Volume", 0f));
    }

    [Theory]
    [InlineData("MusicVolume", 0f, 1f)]
    [InlineData("MusicVolume", -40f, 0.01f)]
    [InlineData("MusicVolume", -80f, 0f)]
    [InlineData("SFXVolume", -80f, 1f)] // another group's level leaves the music alone
    public void TheMixHearsEachGroupAtItsLevel(string parameter, float decibels, double expectedGain)
    {
        var music = Tone("music", 220f, 0.5f, "Music");
        // Set before a frame has run, so the whole recording is at the new level and no glide from
        // the old one disturbs the measurement.
        m_mixer.SetFloat(parameter, decibels);

        Host.RunFor(0.5);

        // With a gain of 0 both bounds become 0, so the output must then be exactly silent. At -40
        // decibels the gain is 0.01, held to within a tenth of a percent.
        Assert.InRange(Rms(m_output.Samples), Rms(music) * expectedGain * 0.999, Rms(music) * expectedGain * 1.001);
        if (expectedGain == 0) Assert.Equal(0.0, AudioLevels.Measure(m_output.Samples).Peak);
    }

    [Fact]
    public void ASpatialSourceFadesWithDistanceAndPans()
    {
        var levels = new List<double>();
        foreach (float distance in new[] { 2f, 4f, 8f, 16f, 32f, 50f })
        {
            // Each distance gets a fresh output, so its level is measured without sound from the
            // one before.
            var output = new MemoryAudioOutput(1);
            Engine.Audio.Output = output;
            var source = Tone("horn", 330f, 0.5f, null, spatial: true, at: new Vector3(0f, 0f, distance));
            Host.RunFor(0.25);
            levels.Add(Rms(output.Samples));
            // The tone loops, so it must go before the next distance or it would be heard there
            // too.
            Engine.Destroy(source.GameObject);
        }
        // Full level inside the near distance, then half for each doubling, then silence at the far distance.
        double near = Rms(SineClip(330f, 0.5f).Samples);
        Assert.Equal(near, levels[0], 3);
        Assert.Equal(near, levels[1], 3);
        // Distances 8 and 16 are compared with the step before. With a near distance of 4 the
        // plain gains are 0.5 and 0.25, and the lower bound of 0.4 leaves room for extra fading
        // towards the far distance of 40.
        for (int i = 2; i < 4; i++) Assert.InRange(levels[i] / levels[i - 1], 0.4, 0.5);
        Assert.True(levels[4] < levels[3] * 0.5);
        Assert.Equal(0.0, levels[5]);

        var right = new MemoryAudioOutput(1);
        Engine.Audio.Output = right;
        // Six units along positive X is the listener's right, so the right channel must carry more
        // than twice the left.
        Tone("siren", 330f, 0.5f, null, spatial: true, at: new Vector3(6f, 0f, 0f));
        Host.RunFor(0.25);
        var (left, rightEar) = Channels(right.Samples);
        Assert.True(rightEar > left * 2, $"right {rightEar} against left {left}");
    }

    [Fact]
    public void ManySourcesTogetherNeverClipAndTheLimiterLetsGoAfterwards()
    {
        var crowd = new List<AudioSource>();
        // The pitches differ by 37 Hz a step, so the waves do not stay in line. At 0.9 each, 48 of
        // them could sum to 43.2, far beyond full scale.
        for (int i = 0; i < 48; i++) crowd.Add(Tone("loud" + i, 110f + 37f * i, 0.9f, "SFX"));
        Host.RunFor(1.0);
        var loud = AudioLevels.Measure(m_output.Samples);
        Assert.Equal(0.0, loud.ClippedShare);
        // The lower bound shows that the limiter does not win by muting the crowd, the upper one
        // that it holds its ceiling.
        Assert.InRange(loud.Peak, 0.5, MasterLimiter.Ceiling + 1e-6);
        Assert.True(loud.RmsDbfs > -20, $"the limited crowd is {loud.RmsDbfs:0.0} dBFS");

        foreach (var s in crowd) s.Stop();
        var quiet = Tone("quiet", 440f, 0.2f, "SFX");
        Host.RunFor(2.5);
        // Half a second of frames times two interleaved channels. Only this tail is measured,
        // because the limiter needs time to return to full gain after the crowd stops.
        int tail = AudioSystem.SampleRate / 2 * 2;
        var lastHalfSecond = m_output.Samples[^tail..];
        Assert.Equal(Rms(quiet), Rms(lastHalfSecond), 3);
    }

    [Fact]
    public void LevelChangesAndStopsGlideInsteadOfClicking()
    {
        var source = Tone("hum", 100f, 0.8f, "SFX");
        Host.RunFor(0.1);
        m_mixer.SetFloat("SFXVolume", -80f);
        Host.RunFor(0.1);
        m_mixer.SetFloat("SFXVolume", 0f);
        Host.RunFor(0.1);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        // IsPlaying turns false at once, but the mixer may still be fading the voice out, so its
        // count is read only after this pause.
        Host.RunFor(0.1);
        Assert.Equal(0, Engine.Audio.Mixer.PlayingCount);
        var samples = m_output.Samples;
        float biggestJump = 0f;
        // Samples are interleaved, so stepping back by 2 compares neighbours of the same channel;
        // comparing with i - 1 would mix left and right.
        for (int i = 2; i < samples.Length; i += 2) biggestJump = MathF.Max(biggestJump, MathF.Abs(samples[i] - samples[i - 2]));
        // A 100 Hz tone of 0.8 moves at most 2π·100/44100·0.8 ≈ 0.011 a sample; a cut to silence would jump by up to 0.8.
        Assert.True(biggestJump < 0.02f, $"jump of {biggestJump}");
    }

    [Fact]
    public void ARenderedClipEndsOnTimeAtItsPitch()
    {
        var source = Create("chirp").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        // 4410 samples last 0.1 seconds at 44100 a second, and pitch 2 halves that to 0.05. A
        // constant value makes the audible part easy to count.
        source.Clip = new AudioClip("chirp", Enumerable.Repeat(0.5f, 4410).ToArray());
        source.Pitch = 2f;
        source.Play();
        Host.RunFrames(2); // 33 ms of a 50 ms sound
        Assert.True(source.IsPlaying);
        Host.RunFrames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Engine.Audio.Mixer.PlayingCount);
        // 0.05 s of sound at 0.5, then silence.
        int heard = 0;
        foreach (float s in m_output.Samples) if (s > 0.49f) heard++;
        // Both channels were counted, hence the halving. 4410 samples read at double speed fill
        // 2205 output frames, with 2 either way for the edges.
        Assert.InRange(heard / 2, 2205 - 2, 2205 + 2);
    }

    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767 and not the lowest short. 0.5 gives
    /// 16383.5, rounded to 16384; 3 is clamped to 1, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(3f, 32767)]
    [InlineData(float.NaN, 0)]
    public void WaveFilesHoldSixteenBitSamples(float sample, short expected)
    {
        Assert.Equal(expected, WaveFile.ToPcm16(sample));
    }

    [Fact]
    public void AWaveFileHasAPlayableHeader()
    {
        using var stream = new MemoryStream();
        WaveFile.Write(stream, new float[] { 0f, 0.5f, -0.5f, 1f }, channels: 2, sampleRate: 44100);
        var bytes = stream.ToArray();
        // The header takes 44 bytes and the four samples 2 bytes each.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // A RIFF size leaves out the 8 bytes of the tag and the size field itself, so it is 44 for
        // this 52-byte file.
        Assert.Equal(44 + 8 - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        // Bytes per second: the sample rate times 2 channels times 2 bytes.
        Assert.Equal(44100 * 4, BitConverter.ToInt32(bytes, 28));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(8, BitConverter.ToInt32(bytes, 40));
        // The fourth sample starts at 44 + 3 * 2 = 50, which shows that data follows the header
        // directly and in order.
        Assert.Equal(32767, BitConverter.ToInt16(bytes, 50));
    }

    /// <summary>Forty periods of a sine (near <paramref name="hz"/>, a whole number of samples long), so it loops seamlessly.</summary>
    private static AudioClip SineClip(float hz, float amplitude)
    {
        // Cutting the period to whole samples shifts the pitch slightly: 330 Hz gives 133 samples
        // a period, about 331.6 Hz, and 5320 samples in all.
        int n = (int)(AudioSystem.SampleRate / hz) * 40;
        var samples = new float[n];
        double period = (double)n / 40;
        for (int i = 0; i < n; i++) samples[i] = amplitude * MathF.Sin((float)(2 * Math.PI * i / period));
        return new AudioClip("sine", samples);
    }

    /// <summary>A looping sine source, playing.</summary>
    private AudioSource Tone(string name, float hz, float amplitude, string? group, bool spatial = false, Vector3 at = default)
    {
        var go = Create(name);
        go.Transform.Position = at;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = SineClip(hz, amplitude);
        source.Loop = true;
        source.OutputAudioMixerGroup = group is null ? null : m_mixer.FindMatchingGroups(group)[0];
        if (spatial)
        {
            // Fully spatial, with full level up to 4 units and silence from 40; the distance test
            // depends on these numbers.
            source.SpatialBlend = 1f;
            source.MinDistance = 4f;
            source.MaxDistance = 40f;
        }
        source.Play();
        return source;
    }

    /// <summary>
    /// Measures the clip itself, before volume, group level or distance, as the reference for what
    /// the output should hold.
    /// </summary>
    private static double Rms(AudioSource source) => Rms(source.Clip!.Samples);

    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * (double)s;
        return samples.IsEmpty ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// Returns the root of the summed squares without dividing by the count. Both channels have
    /// equally many samples, so their ratio is right, but the values cannot be compared with Rms.
    /// </summary>
    private static (double Left, double Right) Channels(ReadOnlySpan<float> stereo)
    {
        double l = 0, r = 0;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            l += stereo[i] * (double)stereo[i];
            r += stereo[i + 1] * (double)stereo[i + 1];
        }
        return (Math.Sqrt(l), Math.Sqrt(r));
    }

    private static AudioMixer NewMixer()
    {
        var mixer = new AudioMixer("Mixer");
        mixer.AddGroup("UI", "UIVolume");
        mixer.AddGroup("SFX", "SFXVolume");
        mixer.AddGroup("Music", "MusicVolume");
        return mixer;
    }
}
