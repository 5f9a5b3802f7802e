/*
 * Exercises the shared sound manager, the interface parts that play through it, the screen
 * transition and the volume settings. The constructor registers the in-game mixer, so groups and
 * volume parameters can be found by name. Sounds are requested through static calls, and SourceOf
 * then finds the child object that the manager made for that sound name. Transition tests count
 * frames to tell the covering phase from what follows, and volume tests compare stored values with
 * the decibel levels on the mixer.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Game.Tests;

public sealed class SoundAndButtonTests : GameTest
{
    private readonly AudioMixer m_mixer;

    public SoundAndButtonTests() => m_mixer = InGameMixer.Register(Engine.Resources);

    private GlobalSoundManager CreateManager() => Create("SoundManager").AddComponent<GlobalSoundManager>();

    /// <summary>
    /// The samples are silent; only their number matters. The default is long enough for a clip to
    /// be still playing after the few frames a test runs.
    /// </summary>
    private static AudioClip Clip(string name, int samples = 44100) => new(name, new float[samples]);

    /// <summary>
    /// The manager keeps each voice in a child object named after the sound. If that sound hasn't
    /// been played, Find gives nothing and the test fails here.
    /// </summary>
    private AudioSource SourceOf(GlobalSoundManager manager, string soundName) =>
        manager.Transform.Find("AudioSource:" + soundName)!.GameObject.GetComponent<AudioSource>()!;

    /// <summary>
    /// Voices are keyed by the clip's name. A second play starts again from 0 with the new pitch,
    /// and the twin clip of the same name reuses the voice and leaves the first clip in it. "Coin"
    /// is a new name, so the pool grows to two and both can sound together.
    /// </summary>
    [Fact]
    public void One_voice_per_distinct_sound_name_restarted_on_every_play()
    {
        var manager = CreateManager();
        var click = Clip("Click");
        GlobalSoundManager.PlayUISound(click, 1f);
        Host.RunFrames(10);
        var source = SourceOf(manager, "Click");
        Assert.True(source.PlaybackTime > 0.1f);
        GlobalSoundManager.PlayUISound(click, 1.2f);
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Equal(1.2f, source.Pitch);
        Assert.False(source.PlayOnAwake);

        var twin = Clip("Click", 10);
        GlobalSoundManager.PlayUISound(twin, 1f);
        Assert.Same(click, source.Clip);
        GlobalSoundManager.PlaySound(Clip("Coin"), "SFX", 1f);
        Assert.Equal(2, GlobalSoundManager.PooledSources);
        Assert.True(SourceOf(manager, "Coin").IsPlaying);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The second call names another group, but the voice keeps "SFX". An unknown group name leaves
    /// the output unset and raises no error.
    /// </summary>
    [Fact]
    public void A_source_keeps_the_mixer_group_of_its_first_use()
    {
        var manager = CreateManager();
        var coin = Clip("Coin");
        GlobalSoundManager.PlaySound(coin, "SFX", 1f);
        GlobalSoundManager.PlaySound(coin, "UI", 1f);
        Assert.Equal("SFX", SourceOf(manager, "Coin").OutputAudioMixerGroup!.Name);
        GlobalSoundManager.PlaySound(Clip("Beep"), "Nowhere", 1f);
        Assert.Null(SourceOf(manager, "Beep").OutputAudioMixerGroup);
    }

    /// <summary>
    /// The next scene brings its own manager. After the load only the first one is left, and it
    /// must still be able to play sounds.
    /// </summary>
    [Fact]
    public void The_first_manager_wins_and_outlives_scene_loads()
    {
        Engine.Scenes.Register("Next", _ => new GameObject(Engine, "SoundManager 2").AddComponent<GlobalSoundManager>());
        var first = CreateManager();
        Engine.Scenes.Load("Next");
        Host.RunFrames(1);
        Assert.True(first.IsAlive());
        var all = new List<GlobalSoundManager>();
        Engine.FindObjectsOfType(all);
        Assert.Equal([first], all);
        GlobalSoundManager.PlayUISound(Clip("Click"), 1f);
        Assert.True(SourceOf(first, "Click").IsPlaying);
    }

    [Fact]
    public void Without_a_manager_sounds_are_skipped()
    {
        GlobalSoundManager.PlayUISound(Clip("Click"), 1f);
        Assert.Equal(0, GlobalSoundManager.PooledSources);
    }

    [Fact]
    public void A_toggle_clicks_when_switched_on_and_stays_silent_when_switched_off()
    {
        var manager = CreateManager();
        var go = Create("Toggle");
        go.SetActive(false);
        var toggle = go.AddComponent<Toggle>();
        go.AddComponent<UIButtonSound>().Sound = Clip("Tick");
        go.SetActive(true);
        toggle.IsOn = true;
        var source = SourceOf(manager, "Tick");
        // Stopping the voice first means that a playing source can only come from the switch that
        // follows. Switching off must leave it silent, and switching on again must start it.
        source.Stop();
        toggle.IsOn = false;
        Assert.False(source.IsPlaying);
        toggle.IsOn = true;
        Assert.True(source.IsPlaying);
        Engine.DestroyImmediate(go);
    }

    [Fact]
    public void The_load_level_button_writes_its_mode_and_loads_behind_the_transition()
    {
        Engine.Scenes.Register(LevelLoader.LoadingScene, _ => new GameObject(Engine, "Loading"));
        var manager = CreateManager();
        var overlay = Create("Overlay").AddComponent<Image>();
        var lighterObject = Create("Lighter");
        lighterObject.SetActive(false);
        // The image, colour and sound are set while the object is inactive, so the component wakes
        // with them in place.
        var lighter = lighterObject.AddComponent<ScreenLighter>();
        lighter.MultiplyImage = overlay;
        lighter.Sound = Clip("Whoosh");
        lighterObject.SetActive(true);

        var buttonObject = Create("FreeRide");
        buttonObject.SetActive(false);
        var button = buttonObject.AddComponent<Button>();
        var load = buttonObject.AddComponent<UIButtonLoadLevel>();
        load.LevelName = "City_1";
        load.FreePlay = true;
        buttonObject.SetActive(true);
        Host.RunFrames(1);

        // Set to true so that the check below proves the button clears it.
        GameConfig.Multiplayer = true;
        button.OnClick.Invoke();
        Assert.True(GameConfig.FreePlay);
        Assert.False(GameConfig.Multiplayer);
        Assert.True(SourceOf(manager, "Whoosh").IsPlaying);
        // After 17 frames the screen is still being covered and the loading scene isn't there;
        // after 19 it is. Loading before the cover is complete would let the player see the scene
        // change.
        Host.RunFrames(17);
        Assert.Null(Engine.Scenes.GetLoaded(LevelLoader.LoadingScene));
        Host.RunFrames(2);
        Assert.NotNull(Engine.Scenes.GetLoaded(LevelLoader.LoadingScene));
        Assert.Equal("City_1", GameConfig.CurrentLevel);
    }

    /// <summary>
    /// With no callback to wait for, the overlay is still on at frame 17 and off by 19. Its colour
    /// stays at the full MultiplyColor, alpha included.
    /// </summary>
    [Fact]
    public void Show_without_a_callback_covers_and_then_hides_at_once()
    {
        var overlay = Create("Overlay").AddComponent<Image>();
        var lighterObject = Create("Lighter");
        lighterObject.SetActive(false);
        var lighter = lighterObject.AddComponent<ScreenLighter>();
        lighter.MultiplyImage = overlay;
        lighter.MultiplyColor = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        lighterObject.SetActive(true);
        lighter.Show(null, sound: false);
        Host.RunFrames(17);
        Assert.True(overlay.Enabled);
        Host.RunFrames(2);
        Assert.False(overlay.Enabled);
        Assert.Equal(0.5f, overlay.Color.A, 3);
        Assert.Equal(0.4f, overlay.Color.G, 3);
    }

    /// <summary>
    /// Levels follow 80 * volume - 80 decibels: 0.5 gives -40 and 0.25 gives -60. One effects
    /// setting drives both the SFX and UI parameters.
    /// </summary>
    [Fact]
    public void Sfx_volume_sets_effects_and_interface_levels_and_the_config_applies_stored_volumes_at_start()
    {
        GameConfig.SFXVolume = 0.5f;
        m_mixer.GetFloat("SFXVolume", out float sfx);
        m_mixer.GetFloat("UIVolume", out float ui);
        Assert.Equal((-40f, -40f), (sfx, ui));

        // The music volume is written straight to the preferences and the mixer is put at 0, so
        // the -60 can only come from GameConfig applying stored values when it starts. Muting goes
        // to -80, and unmuting returns to the stored level.
        Engine.Prefs!.Plain.SetFloat("settings_volume_music", 0.25f);
        m_mixer.SetFloat("MusicVolume", 0f);
        Create("Config").AddComponent<GameConfig>();
        Host.RunFrames(1);
        Assert.True(m_mixer.GetFloat("MusicVolume", out float music));
        Assert.Equal(-60f, music);
        GameConfig.MuteMusic(true);
        Assert.True(m_mixer.GetFloat("MusicVolume", out music));
        Assert.Equal(-80f, music);
        GameConfig.MuteMusic(false);
        Assert.True(m_mixer.GetFloat("MusicVolume", out music));
        Assert.Equal(-60f, music);
    }

    /// <summary>
    /// 1.5 reads as 1 and sounds at 0 dB; -0.2 reads as 0 and sounds at -80. NaN has no nearest
    /// value and fails ordinary range comparisons, so it needs its own outcome, which is full
    /// volume.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 0f)]
    [InlineData(-0.2f, 0f, -80f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void A_stored_volume_outside_the_range_reads_and_sounds_as_the_nearest_valid_one(float stored, float read, float db)
    {
        GameConfig.SFXVolume = stored;
        Assert.Equal(read, GameConfig.SFXVolume);
        m_mixer.GetFloat("SFXVolume", out float level);
        Assert.Equal(db, level);
    }
}
