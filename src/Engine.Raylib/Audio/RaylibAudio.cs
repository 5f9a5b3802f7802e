using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Audio;

/// <summary>
/// The audio device behind the engine's sources: one raylib sound per clip, one alias per playing source
/// (so two sources can play the same clip), one stream per generator source. Created only when the device
/// opened; without one the engine keeps no back end and every source stays silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int StreamRate = 44100;
    private const int StreamBlock = 2048;

    private readonly GameEngine m_engine;
    private readonly Dictionary<AudioClip, Sound> m_clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Sound> m_voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, AudioStream> m_streams = new(ReferenceEqualityComparer.Instance);
    private readonly float[] m_block = new float[StreamBlock];

    private RaylibAudio(GameEngine engine) => m_engine = engine;

    /// <summary>Opens the audio device and installs the back end; null (and a note in the log) when there is no device.</summary>
    public static RaylibAudio? TryStart(GameEngine engine)
    {
        // The game's own line below is all a machine without sound needs to hear about it.
        SoundLibraryQuiet.Silence();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            engine.Log.Warning("No audio device; the game runs silent.");
            return null;
        }
        SetAudioStreamBufferSizeDefault(StreamBlock);
        var audio = new RaylibAudio(engine);
        engine.Audio.Backend = audio;
        return audio;
    }

    public void Play(AudioSource source)
    {
        if (source.Generator is not null)
        {
            var stream = StreamOf(source);
            if (IsAudioStreamValid(stream)) PlayAudioStream(stream);
            Update(source);
            return;
        }
        var voice = VoiceOf(source);
        if (!IsSoundValid(voice)) return;
        Update(source);
        PlaySound(voice);
    }

    public void Stop(AudioSource source)
    {
        if (m_voices.TryGetValue(source, out var voice)) StopSound(voice);
        if (m_streams.TryGetValue(source, out var stream)) StopAudioStream(stream);
    }

    public void Update(AudioSource source)
    {
        float volume = source.EffectiveVolume, pan = 0.5f - source.Pan * 0.5f;
        if (m_voices.TryGetValue(source, out var voice))
        {
            SetSoundVolume(voice, volume);
            SetSoundPitch(voice, source.Pitch);
            SetSoundPan(voice, pan);
        }
        if (m_streams.TryGetValue(source, out var stream))
        {
            SetAudioStreamVolume(stream, volume);
            SetAudioStreamPan(stream, pan);
        }
    }

    public void Release(AudioSource source)
    {
        if (m_voices.Remove(source, out var voice)) UnloadSoundAlias(voice);
        if (m_streams.Remove(source, out var stream)) UnloadAudioStream(stream);
    }

    /// <summary>Once a frame: restarts looping clips and feeds generator streams.</summary>
    public void Tick()
    {
        var sources = m_engine.Audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsPlaying) continue;
            if (s.Generator is not null)
            {
                if (!m_streams.TryGetValue(s, out var stream) || !IsAudioStreamProcessed(stream)) continue;
                s.Generator.Fill(m_block, StreamRate);
                fixed (float* p = m_block) UpdateAudioStream(stream, p, StreamBlock);
            }
            else if (s.Loop && m_voices.TryGetValue(s, out var voice) && !IsSoundPlaying(voice))
            {
                PlaySound(voice);
            }
        }
    }

    private Sound VoiceOf(AudioSource source)
    {
        var clip = source.Clip!;
        if (m_voices.TryGetValue(source, out var voice))
        {
            if (m_clips.TryGetValue(clip, out var known) && known.Stream.Buffer == voice.Stream.Buffer) return voice;
            UnloadSoundAlias(voice);
            m_voices.Remove(source);
        }
        var sound = SoundOf(clip);
        // An alias of an invalid sound crashes raylib, so only valid sounds get one.
        if (!IsSoundValid(sound)) return default;
        voice = LoadSoundAlias(sound);
        m_voices[source] = voice;
        return voice;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (m_clips.TryGetValue(clip, out var sound)) return sound;
        int n = clip.Samples.Length;
        var data = (float*)MemAlloc((uint)(Math.Max(n, 1) * sizeof(float)));
        clip.Samples.AsSpan().CopyTo(new Span<float>(data, n));
        // raylib reads SampleCount as the number of frames.
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
        sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        m_clips[clip] = sound;
        return sound;
    }

    private AudioStream StreamOf(AudioSource source)
    {
        if (m_streams.TryGetValue(source, out var stream)) return stream;
        stream = LoadAudioStream(StreamRate, 32, 1);
        m_streams[source] = stream;
        return stream;
    }

    public void Dispose()
    {
        if (m_engine.Audio.Backend == this) m_engine.Audio.Backend = null;
        foreach (var voice in m_voices.Values) UnloadSoundAlias(voice);
        foreach (var stream in m_streams.Values) UnloadAudioStream(stream);
        foreach (var sound in m_clips.Values) UnloadSound(sound);
        m_voices.Clear();
        m_streams.Clear();
        m_clips.Clear();
        CloseAudioDevice();
    }
}
