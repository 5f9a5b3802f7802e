using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>What the audio device does for the sources; absent when there is no device (everything stays silent).</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Volume, pitch or pan changed while playing.</summary>
    void Update(AudioSource source);

    /// <summary>The source is gone for good; free what belongs to it.</summary>
    void Release(AudioSource source);
}

/// <summary>The engine's list of enabled audio sources, the listener and the device back end.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> m_sources = new();

    public IReadOnlyList<AudioSource> Sources => m_sources;

    public IAudioBackend? Backend { get; set; }

    /// <summary>Where the ears are, for spatial sources; the window host follows the main camera.</summary>
    public Vector3 ListenerPosition { get; set; }

    public Vector3 ListenerRight { get; set; } = Vector3.UnitX;

    internal void Add(AudioSource source) => m_sources.Add(source);

    internal void Remove(AudioSource source) => m_sources.Remove(source);
}
