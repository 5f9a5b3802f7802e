using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// Plays a clip (or a generator) through a mixer group. Playback time is tracked here in real time, so
/// <see cref="IsPlaying"/> ends when a clip that does not loop has finished, with or without an audio device.
/// </summary>
public sealed class AudioSource : Component
{
    private float m_pitch = 1f;
    private float m_volume = 1f;
    private float m_sentVolume = -1f;
    private float m_sentPitch = -1f;
    private float m_sentPan = 2f;

    public AudioClip? Clip { get; set; }

    /// <summary>Plays endless generated sound instead of a clip.</summary>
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

    /// <summary>Distance at which a fully spatial source falls silent.</summary>
    public float MaxDistance { get; set; } = 60f;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; set; }

    /// <summary>The loudness the device should use: volume × group level × distance fade (0 when muted).</summary>
    public float EffectiveVolume
    {
        get
        {
            if (Mute) return 0f;
            float gain = m_volume * (OutputAudioMixerGroup?.Gain ?? 1f);
            if (SpatialBlend > 0f && GameObject is not null)
            {
                float d = Vector3.Distance(Transform.Position, Engine.Audio.ListenerPosition);
                float fade = Maths.Clamp01(1f - d / MathF.Max(MaxDistance, 0.01f));
                gain *= Maths.Lerp(1f, fade * fade, SpatialBlend);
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
            return Math.Clamp(Vector3.Dot(to, audio.ListenerRight), -1f, 1f) * SpatialBlend;
        }
    }

    public float ClipLength => Clip?.Length ?? 0f;

    /// <summary>Plays from the start (restarts a clip that is already playing).</summary>
    public void Play()
    {
        if (Clip is null && Generator is null) return;
        PlaybackTime = 0f;
        IsPlaying = true;
        if (IsActiveAndEnabled)
        {
            Engine.Audio.Backend?.Play(this);
            Remember();
        }
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        PlaybackTime = 0f;
        if (GameObject is not null) Engine.Audio.Backend?.Stop(this);
    }

    protected internal override void OnEnable()
    {
        Engine.Audio.Add(this);
        if (PlayOnAwake && !IsPlaying) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Engine.Audio.Remove(this);
    }

    protected internal override void OnDestroy() => Engine.Audio.Backend?.Release(this);

    protected internal override void OnUpdate()
    {
        if (!IsPlaying) return;
        if (Generator is null)
        {
            float length = ClipLength;
            PlaybackTime += Time.UnscaledDeltaTime * m_pitch;
            if (PlaybackTime >= length)
            {
                if (Loop && length > 0f)
                {
                    PlaybackTime %= length;
                }
                else
                {
                    IsPlaying = false;
                    PlaybackTime = 0f;
                    return;
                }
            }
        }
        var backend = Engine.Audio.Backend;
        if (backend is null) return;
        float volume = EffectiveVolume, pan = Pan;
        if (volume != m_sentVolume || m_pitch != m_sentPitch || pan != m_sentPan)
        {
            backend.Update(this);
            Remember();
        }
    }

    private void Remember()
    {
        m_sentVolume = EffectiveVolume;
        m_sentPitch = m_pitch;
        m_sentPan = Pan;
    }
}
