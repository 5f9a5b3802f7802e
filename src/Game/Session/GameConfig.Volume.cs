using Lanecraft.Engine;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Game.Session;

/// <summary>The two volume settings and their routing to the game's mixer.</summary>
public sealed partial class GameConfig
{
    public const string MixerName = InGameMixer.ResourceName;
    public const float SilentDb = -80f;

    private static AudioMixer? s_mixer;
    private static GameEngine? s_mixerEngine;

    /// <summary>The game's mixer, loaded on first use; null when the resources have none.</summary>
    public static AudioMixer? AudioMixer
    {
        get
        {
            // Cached per engine, so a fresh engine (a test, a new run) never sees the old one's mixer.
            var engine = GameEngine.Current;
            if (s_mixer is null || s_mixerEngine != engine)
            {
                s_mixer = engine?.Resources.Load<AudioMixer>(MixerName);
                s_mixerEngine = s_mixer is null ? null : engine;
            }
            return s_mixer;
        }
    }

    /// <summary>Effects and interface volume 0..1; a write also sets "SFXVolume" and "UIVolume".</summary>
    public static float SFXVolume
    {
        get => Volume(Plain.GetFloat("settings_volume_sfx", 1f));
        set
        {
            Plain.SetFloat("settings_volume_sfx", value);
            var mixer = AudioMixer;
            if (mixer is null) return;
            mixer.SetFloat("SFXVolume", Level(value));
            mixer.SetFloat("UIVolume", Level(value));
        }
    }

    /// <summary>Music volume 0..1; a write also sets "MusicVolume".</summary>
    public static float MusicVolume
    {
        get => Volume(Plain.GetFloat("settings_volume_music", 1f));
        set
        {
            Plain.SetFloat("settings_volume_music", value);
            AudioMixer?.SetFloat("MusicVolume", Level(value));
        }
    }

    /// <summary>Whether free ride plays its driving music (on by default).</summary>
    public static bool FreeRideMusic
    {
        get => Plain.GetInt("settings_music_free_ride", 1) != 0;
        set => Plain.SetInt("settings_music_free_ride", value ? 1 : 0);
    }

    /// <summary>Silences the music (a full-screen ad is open) or gives it back its stored level.</summary>
    public static void MuteMusic(bool val) => AudioMixer?.SetFloat("MusicVolume", val ? SilentDb : Level(MusicVolume));

    /// <summary>The mixer level in dB of a volume 0..1: -80 dB to 0 dB, linearly.</summary>
    public static float Level(float volume) => SilentDb + 80f * Volume(volume);

    // A stored volume outside 0..1 (or not a number) reads as the nearest valid one.
    private static float Volume(float stored) => float.IsNaN(stored) ? 1f : Math.Clamp(stored, 0f, 1f);
}
