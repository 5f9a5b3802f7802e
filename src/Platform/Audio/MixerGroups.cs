using Lanecraft.Engine;

namespace Lanecraft.Platform.Audio;

/// <summary>Finds the game's mixer groups for sources made in code.</summary>
public static class MixerGroups
{
    /// <summary>The first group of "InGameMixer" named <paramref name="name"/>, or null when the engine has no such mixer.</summary>
    public static AudioMixerGroup? Find(GameEngine engine, string name)
    {
        if (!engine.Resources.Exists(InGameMixer.ResourceName) || engine.Resources.Load<AudioMixer>(InGameMixer.ResourceName) is not { } mixer) return null;
        var groups = mixer.FindMatchingGroups(name);
        return groups.Length > 0 ? groups[0] : null;
    }

    /// <summary>A source on <paramref name="owner"/> that waits to be played, routed to the group named <paramref name="group"/>.</summary>
    public static AudioSource AddSource(GameObject owner, string group, bool spatial, float minDistance = 6f, float maxDistance = 120f)
    {
        var source = owner.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = Find(owner.Engine, group);
        if (spatial)
        {
            source.SpatialBlend = 1f;
            source.MinDistance = minDistance;
            source.MaxDistance = maxDistance;
        }
        return source;
    }
}
