using Lanecraft.Engine;

namespace Lanecraft.Platform.Audio;

/// <summary>The game's mixer: groups "UI", "SFX" and "Music" driven by "UIVolume", "SFXVolume" and "MusicVolume".</summary>
public static class InGameMixer
{
    public const string ResourceName = "InGameMixer";

    public static AudioMixer Create()
    {
        var mixer = new AudioMixer(ResourceName);
        mixer.AddGroup("UI", "UIVolume");
        mixer.AddGroup("SFX", "SFXVolume");
        mixer.AddGroup("Music", "MusicVolume");
        return mixer;
    }

    /// <summary>Registers a fresh mixer under "InGameMixer" unless one is there already; returns the registered one.</summary>
    public static AudioMixer Register(ResourceRegistry resources)
    {
        if (resources.Load<AudioMixer>(ResourceName) is { } existing) return existing;
        var mixer = Create();
        resources.Register(ResourceName, mixer);
        return mixer;
    }
}
