namespace Lanecraft.Engine;

/// <summary>
/// Output groups with volumes in decibels, each driven by an exposed parameter ("SFXVolume" drives "SFX").
/// Levels are clamped to −80..0 dB; −80 dB is silence.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 0f;

    private readonly List<AudioMixerGroup> m_groups = new();
    private readonly Dictionary<string, float> m_parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => m_groups;

    /// <summary>Adds a group whose level follows the exposed parameter of that name (created at 0 dB).</summary>
    public AudioMixerGroup AddGroup(string name, string volumeParameter)
    {
        var group = new AudioMixerGroup(this, name, volumeParameter);
        m_groups.Add(group);
        m_parameters.TryAdd(volumeParameter, 0f);
        return group;
    }

    /// <summary>Sets an exposed parameter; false when the mixer has no such parameter.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!m_parameters.ContainsKey(name)) return false;
        m_parameters[name] = float.IsNaN(value) ? MinDecibels : Math.Clamp(value, MinDecibels, MaxDecibels);
        return true;
    }

    public bool GetFloat(string name, out float value) => m_parameters.TryGetValue(name, out value);

    /// <summary>The groups whose name starts with <paramref name="subPath"/> (all of them for an empty text), in order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        int count = 0;
        foreach (var g in m_groups)
        {
            if (g.Name.StartsWith(subPath, StringComparison.Ordinal)) count++;
        }
        var found = new AudioMixerGroup[count];
        int i = 0;
        foreach (var g in m_groups)
        {
            if (g.Name.StartsWith(subPath, StringComparison.Ordinal)) found[i++] = g;
        }
        return found;
    }

    /// <summary>Linear gain of a level in decibels; −80 dB and below is exactly 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= MinDecibels ? 0f : MathF.Pow(10f, MathF.Min(decibels, MaxDecibels) / 20f);

    internal float GainOf(AudioMixerGroup group) =>
        m_parameters.TryGetValue(group.VolumeParameter, out var db) ? DecibelsToGain(db) : 1f;
}

/// <summary>One output of a mixer; a source routed here is scaled by the group's level.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string volumeParameter)
    {
        AudioMixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer AudioMixer { get; }

    public string Name { get; }

    public string VolumeParameter { get; }

    public float Gain => AudioMixer.GainOf(this);

    public override string ToString() => Name;
}
