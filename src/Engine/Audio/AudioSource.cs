using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// Plays a clip (or a generator) through a mixer group. The engine's software mixer reads it while it plays and
/// moves its playback on, so <see cref="IsPlaying"/> ends when a clip that does not loop has finished, with or
/// without an audio device. A source costs nothing per frame while it is not playing.
/// </summary>
public sealed class AudioSource : Component
{
    private float m_pitch = 1f;
    private float m_volume = 1f;
    private float m_minDistance = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Plays endless generated sound instead of a clip (pitch does not apply: the generator sets its own).</summary>
    public IAudioGenerator? Generator { get; set; }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Playback speed; 2 is an octave up. Kept between 0.05 and 4.</summary>
    public float Pitch
    {
        get => m_pitch;
        set => m_pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 4f);
    }

    public float Volume
    {
        get => m_volume;
        set => m_volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 = heard the same everywhere; 1 = fades with distance from the listener and pans.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Up to this distance a spatial source plays at full volume; beyond it the level falls as 1/distance.</summary>
    public float MinDistance
    {
        get => m_minDistance;
        set => m_minDistance = float.IsNaN(value) ? 1f : Math.Max(value, 0.01f);
    }

    /// <summary>Distance at which a fully spatial source falls silent.</summary>
    public float MaxDistance { get; set; } = 60f;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip (for a generator, seconds since it started).</summary>
    public float PlaybackTime
    {
        get => Clip is { } clip && Generator is null ? (float)(Position / clip.SampleRate) : (float)(Position / AudioSystem.SampleRate);
        set
        {
            float seconds = float.IsNaN(value) ? 0f : Math.Max(value, 0f);
            Position = Clip is { } clip && Generator is null ? seconds * (double)clip.SampleRate : seconds * (double)AudioSystem.SampleRate;
        }
    }

    /// <summary>The loudness the mixer uses: volume × group level × distance fade (0 when muted).</summary>
    public float EffectiveVolume
    {
        get
        {
            if (Mute) return 0f;
            float gain = m_volume * (OutputAudioMixerGroup?.Gain ?? 1f);
            if (SpatialBlend > 0f && GameObject is not null)
            {
                float d = Vector3.Distance(Transform.Position, Engine.Audio.ListenerPosition);
                gain *= Maths.Lerp(1f, DistanceGain(d, m_minDistance, MaxDistance), Maths.Clamp01(SpatialBlend));
            }
            return gain;
        }
    }

    /// <summary>−1 (left) to 1 (right) for spatial sources, else 0.</summary>
    public float Pan
    {
        get
        {
            if (SpatialBlend <= 0f || GameObject is null) return 0f;
            var audio = Engine.Audio;
            var to = (Transform.Position - audio.ListenerPosition).NormalizedOrZero();
            return Math.Clamp(Vector3.Dot(to, audio.ListenerRight), -1f, 1f) * Maths.Clamp01(SpatialBlend);
        }
    }

    /// <summary>Where playback stands, in samples of the clip (of the output for a generator); the mixer moves it on.</summary>
    internal double Position { get; set; }

    /// <summary>The channel gains the mixer applied last, so the next block glides from them.</summary>
    internal float GainLeft { get; set; }

    internal float GainRight { get; set; }

    /// <summary>True until the mixer has played the first block (which starts at its gains without a glide).</summary>
    internal bool Fresh { get; set; }

    /// <summary>Stopped, and fading out in the mixer.</summary>
    internal bool Releasing { get; set; }

    /// <summary>Index in the mixer's list of playing sources, or −1.</summary>
    internal int PlayingSlot { get; set; } = -1;

    /// <summary>
    /// The level of a fully spatial source at a distance: 1 up to <paramref name="min"/>, then min/distance, tapered
    /// to exactly 0 at <paramref name="max"/> so a source out of range costs nothing to mix.
    /// </summary>
    public static float DistanceGain(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        float taper = 1f - (distance - min) / MathF.Max(max - min, 0.01f);
        return min / distance * MathF.Sqrt(taper);
    }

    /// <summary>Plays from the start (restarts a clip that is already playing).</summary>
    public void Play()
    {
        if (Clip is null && Generator is null) return;
        Position = 0;
        // A source still sounding (or fading out) glides from where its level is; a new one starts at its level.
        Fresh = PlayingSlot < 0;
        Releasing = false;
        IsPlaying = true;
        if (IsActiveAndEnabled) Engine.Audio.Mixer.Add(this);
    }

    /// <summary>Stops at once for the game; the mixer lets the sound fade over a few milliseconds so it does not click.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        if (GameObject is not null) Engine.Audio.Mixer.Release(this);
    }

    /// <summary>Starts playing (from the start) when it should and is not, stops when it should not; else leaves it be.</summary>
    public void SetPlaying(bool playing)
    {
        if (playing && !IsPlaying) Play();
        else if (!playing && IsPlaying) Stop();
    }

    /// <summary>The mixer is done with it: a clip that does not loop ran out, or a stopped source has faded.</summary>
    internal void Finished()
    {
        IsPlaying = false;
        Releasing = false;
        Position = 0;
    }

    protected internal override void OnEnable()
    {
        Engine.Audio.Add(this);
        if (IsPlaying) Engine.Audio.Mixer.Add(this);
        else if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Engine.Audio.Mixer.Remove(this);
        Engine.Audio.Remove(this);
    }
}
