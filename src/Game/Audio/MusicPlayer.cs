using Lanecraft.Engine;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Game.Audio;

/// <summary>
/// The one music player of the run, kept across scene loads and heard through the "Music" group (so the music
/// slider and the mute during a full-screen ad apply). Scenes say what should play with a <see cref="MusicCue"/>;
/// a change of song fades the old one out and the new one in, and the same song asked again plays on.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const float FadeSeconds = 1.2f;

    private AudioSource? m_source;
    private MusicSynth? m_synth;
    private Song? m_wanted;
    private float m_level;

    /// <summary>The song playing now (it may be fading out), or null.</summary>
    public Song? Current => m_synth?.Song;

    public float Volume { get; set; } = 0.9f;

    public AudioSource? Source => m_source;

    /// <summary>The run's player, made (and kept across loads) the first time it is needed.</summary>
    public static MusicPlayer For(GameEngine engine)
    {
        if (engine.FindObjectOfType<MusicPlayer>() is { } player) return player;
        var go = new GameObject(engine, "MusicPlayer");
        engine.Scenes.KeepAcrossLoads(go);
        return go.AddComponent<MusicPlayer>();
    }

    /// <summary>Plays <paramref name="song"/> next (null fades the music out).</summary>
    public void Play(Song? song) => m_wanted = song;

    protected override void OnCreate() => m_source = MixerGroups.AddSource(GameObject, "Music", spatial: false);

    protected override void OnUpdate()
    {
        if (m_source is null) return;
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        if (m_synth is not null && m_synth.Song == m_wanted)
        {
            m_level = MathF.Min(1f, m_level + step);
        }
        else
        {
            m_level = MathF.Max(0f, m_level - step);
            if (m_level <= 0f)
            {
                m_source.Stop();
                m_synth = m_wanted is null ? null : new MusicSynth(m_wanted);
                m_source.Generator = m_synth;
                if (m_synth is not null) m_source.Play();
            }
        }
        // Fades go by loudness, so they sound even.
        m_source.Volume = Volume * m_level * m_level;
    }
}
