/*
 * Routes static play calls through the one live instance registered in OnCreate; without it they
 * do nothing. Each call looks up a pooled source by clip name, creates one on a miss, then sets
 * the pitch and plays. The static pool is emptied when the registered instance is destroyed.
 */
using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Ui;

/// <summary>
/// Plays short non-positional sounds through the mixer groups, so the volume settings apply. Lives for the
/// whole run and keeps one source per distinct sound name: playing a sound again restarts it.
/// </summary>
public sealed class GlobalSoundManager : Component
{
    private static GlobalSoundManager? m_instance;
    private static readonly List<AudioSource> m_sourcePool = new();

    public static int PooledSources => m_sourcePool.Count;

    protected override void OnCreate()
    {
        if (m_instance.IsAlive() && m_instance != this)
        {
            Engine.Destroy(GameObject);
            return;
        }
        m_instance = this;
        Engine.Scenes.KeepAcrossLoads(GameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by OnCreate must not clear the pool the registered manager still
        // uses.
        if (m_instance != this) return;
        m_instance = null;
        m_sourcePool.Clear();
    }

    public static void PlayUISound(AudioClip? sound, float pitch) => PlaySound(sound, "UI", pitch);

    public static void PlaySound(AudioClip? sound, string mixerGroup, float pitch)
    {
        var manager = m_instance;
        if (!manager.IsAlive() || sound is null) return;
        // The mixer group counts only when the source is created: a name first played in "UI"
        // stays there whatever group later calls pass.
        var source = Find(sound.Name) ?? manager!.CreateSource(sound, mixerGroup);
        source.Pitch = pitch;
        source.Play();
    }

    private static AudioSource? Find(string soundName)
    {
        for (int i = 0; i < m_sourcePool.Count; i++)
        {
            var clip = m_sourcePool[i].Clip;
            // Names decide, so a different clip with the same name plays the pooled one.
            if (clip is not null && clip.Name == soundName) return m_sourcePool[i];
        }
        return null;
    }

    private AudioSource CreateSource(AudioClip sound, string mixerGroup)
    {
        var child = new GameObject(Engine, "AudioSource:" + sound.Name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        var source = child.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = sound;
        var groups = GameConfig.AudioMixer?.FindMatchingGroups(mixerGroup);
        // Without a mixer or matching group, the output group is left unset.
        if (groups is { Length: > 0 }) source.OutputAudioMixerGroup = groups[0];
        m_sourcePool.Add(source);
        return source;
    }
}
