namespace Lanecraft.Engine;

/// <summary>
/// Sums every playing source into one stereo signal: each source's samples (a clip read at its pitch, or a
/// generator) are scaled by its volume, its mixer group's level and, for spatial sources, the distance to the
/// listener, panned, and added; the sum goes through <see cref="MasterLimiter"/>, so it never clips however
/// many sources play. Gains glide over a few milliseconds, so neither a level change nor a stop clicks.
/// Allocates nothing once built.
/// </summary>
public sealed class SoftwareMixer
{
    /// <summary>Frames mixed in one go; longer requests are split.</summary>
    public const int BlockFrames = 512;

    /// <summary>Frames a gain change takes (about 6 ms): long enough not to click, short enough to follow a cut.</summary>
    private const int GlideFrames = 256;

    /// <summary>How far a fully panned source drops in the far ear.</summary>
    private const float PanDepth = 0.6f;

    private readonly List<AudioSource> m_playing = new();
    private readonly float[] m_voice = new float[BlockFrames];
    private readonly float[] m_bus = new float[BlockFrames * 2];
    private readonly MasterLimiter m_limiter = new(AudioSystem.SampleRate);

    internal SoftwareMixer()
    {
    }

    public int PlayingCount => m_playing.Count;

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, …) with the next frames of the mix and moves every source on.</summary>
    public void Render(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            MixBlock(n);
            m_limiter.Process(m_bus.AsSpan(0, n * 2), stereo.Slice(done * 2, n * 2));
            done += n;
        }
    }

    /// <summary>Moves every source on by <paramref name="frames"/> without rendering (nobody is listening).</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        for (int i = m_playing.Count - 1; i >= 0; i--)
        {
            var source = m_playing[i];
            if (source.Releasing || !Skip(source, frames)) Finish(source);
        }
    }

    internal void Add(AudioSource source)
    {
        if (source.PlayingSlot >= 0) return;
        source.PlayingSlot = m_playing.Count;
        m_playing.Add(source);
    }

    /// <summary>A stopped source fades out over the next block, then leaves the mix.</summary>
    internal void Release(AudioSource source)
    {
        if (source.PlayingSlot >= 0) source.Releasing = true;
    }

    internal void Remove(AudioSource source)
    {
        int slot = source.PlayingSlot;
        if (slot < 0) return;
        int last = m_playing.Count - 1;
        var moved = m_playing[last];
        m_playing[slot] = moved;
        moved.PlayingSlot = slot;
        m_playing.RemoveAt(last);
        source.PlayingSlot = -1;
    }

    private void MixBlock(int n)
    {
        var bus = m_bus.AsSpan(0, n * 2);
        bus.Clear();
        // Backwards, so a source that ends (and is swapped out for the last one) never makes the walk skip one.
        for (int i = m_playing.Count - 1; i >= 0; i--)
        {
            var source = m_playing[i];
            float gain = source.Releasing ? 0f : source.EffectiveVolume, pan = source.Pan;
            float left = gain * (1f - PanDepth * MathF.Max(pan, 0f));
            float right = gain * (1f - PanDepth * MathF.Max(-pan, 0f));
            if (source.Fresh)
            {
                source.GainLeft = left;
                source.GainRight = right;
                source.Fresh = false;
            }
            float fromLeft = source.GainLeft, fromRight = source.GainRight;
            if (n < GlideFrames)
            {
                // A short block goes only part of the way, at the same pace.
                left = fromLeft + (left - fromLeft) * n / GlideFrames;
                right = fromRight + (right - fromRight) * n / GlideFrames;
            }
            bool playing;
            if (left == 0f && right == 0f && fromLeft == 0f && fromRight == 0f)
            {
                playing = Skip(source, n);
            }
            else
            {
                var voice = m_voice.AsSpan(0, n);
                playing = Read(source, voice);
                Accumulate(voice, bus, fromLeft, fromRight, left, right);
            }
            source.GainLeft = left;
            source.GainRight = right;
            if (!playing || (source.Releasing && left == 0f && right == 0f)) Finish(source);
        }
    }

    /// <summary>Adds a voice to the bus, its gains gliding from one pair to the other over the first frames.</summary>
    private static void Accumulate(ReadOnlySpan<float> voice, Span<float> bus, float fromLeft, float fromRight, float toLeft, float toRight)
    {
        int n = voice.Length;
        int glide = Math.Min(n, GlideFrames);
        float stepLeft = (toLeft - fromLeft) / glide, stepRight = (toRight - fromRight) / glide;
        float gl = fromLeft, gr = fromRight;
        int k = 0;
        for (; k < glide; k++)
        {
            gl += stepLeft;
            gr += stepRight;
            float v = voice[k];
            bus[2 * k] += v * gl;
            bus[2 * k + 1] += v * gr;
        }
        for (; k < n; k++)
        {
            float v = voice[k];
            bus[2 * k] += v * toLeft;
            bus[2 * k + 1] += v * toRight;
        }
    }

    /// <summary>The source's next samples (mono); false when a clip that does not loop ran out.</summary>
    private static bool Read(AudioSource source, Span<float> voice)
    {
        if (source.Generator is { } generator)
        {
            generator.Fill(voice, AudioSystem.SampleRate);
            source.Position += voice.Length;
            return true;
        }
        var clip = source.Clip;
        if (clip is null || clip.Samples.Length == 0)
        {
            voice.Clear();
            return false;
        }
        var data = clip.Samples;
        int length = data.Length;
        double step = source.Pitch * clip.SampleRate / (double)AudioSystem.SampleRate;
        double position = source.Position;
        bool loop = source.Loop;
        for (int k = 0; k < voice.Length; k++)
        {
            if (position >= length)
            {
                if (!loop)
                {
                    voice[k..].Clear();
                    source.Position = position;
                    return false;
                }
                position %= length;
            }
            int i0 = (int)position;
            float frac = (float)(position - i0);
            float a = data[i0];
            float b = i0 + 1 < length ? data[i0 + 1] : loop ? data[0] : 0f;
            voice[k] = a + (b - a) * frac;
            position += step;
        }
        source.Position = position;
        return loop || position < length;
    }

    /// <summary>Moves a source on without reading it; false when a clip that does not loop ran out.</summary>
    private static bool Skip(AudioSource source, int frames)
    {
        if (source.Generator is not null)
        {
            source.Position += frames;
            return true;
        }
        var clip = source.Clip;
        if (clip is null || clip.Samples.Length == 0) return false;
        int length = clip.Samples.Length;
        double position = source.Position + frames * source.Pitch * clip.SampleRate / (double)AudioSystem.SampleRate;
        if (position >= length)
        {
            if (!source.Loop) return false;
            position %= length;
        }
        source.Position = position;
        return true;
    }

    private void Finish(AudioSource source)
    {
        Remove(source);
        source.Finished();
    }
}
