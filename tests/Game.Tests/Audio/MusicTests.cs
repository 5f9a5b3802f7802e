/*
 * Checks which song plays and how loud it is, by adding MusicCue components and letting the engine
 * run. The single MusicPlayer picks up the cues and handles the fades; its state is read directly,
 * while loudness is measured from the samples the audio system mixes into memory. The in-game
 * mixer is registered before each test so muting and stored volume take effect in those samples.
 */
using Lanecraft.Engine;
using Lanecraft.Game.Audio;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Game.Tests.Audio;

public sealed class MusicTests : GameTest
{
    private static readonly Song s_calm = new("Calm", 90f, [new(60, 64, 67), new(57, 60, 64)], "0---", "0.1.", "x...", "..o.", ".o.o");
    private static readonly Song s_busy = new("Busy", 120f, [new(57, 60, 64)], "0.0.", "..2.", "x.x.", "....x...", "oxox");
    private readonly MemoryAudioOutput m_output = new(20);

    public MusicTests()
    {
        InGameMixer.Register(Engine.Resources);
        Engine.Audio.Output = m_output;
    }

    [Fact]
    public void A_cue_starts_its_song_a_new_one_crossfades_and_the_same_one_plays_on()
    {
        Cue(s_calm);
        Host.RunFor(2.0);
        var player = Engine.FindObjectOfType<MusicPlayer>()!;
        Assert.Same(s_calm, player.Current);
        // Level measures the tail of the mix: seconds times the sample rate, times two because
        // each frame holds two samples.
        Assert.True(Level(0.5) > -35, "the menu music is heard");
        var source = player.Source!;

        Cue(s_calm); // the next scene asks for the same song: no restart
        Host.RunFrames(2);
        // Full volume after two frames shows that no fade has begun.
        Assert.Equal(player.Volume, source.Volume, 3);

        Cue(s_busy);
        // Halfway through the fade the old song is still the current one; the switch comes only
        // after it has faded out.
        Host.RunFor(MusicPlayer.FadeSeconds * 0.5);
        Assert.Same(s_calm, player.Current);
        Assert.True(source.Volume < player.Volume * 0.5f, "the old song fades out first");
        // Two more fade lengths cover the rest of the fade-out and the new song's start.
        Host.RunFor(MusicPlayer.FadeSeconds * 2);
        Assert.Same(s_busy, player.Current);
        // Three cues have been created by now, yet they share one player.
        Assert.Single(FindAll());

        Cue(null);
        Host.RunFor(MusicPlayer.FadeSeconds + 0.1);
        Assert.Null(player.Current);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Muting_for_a_full_screen_ad_silences_the_music_and_unmuting_brings_back_the_stored_level()
    {
        GameConfig.MusicVolume = 0.75f;
        Cue(s_calm);
        Host.RunFor(2.0);
        double before = Level(0.5);

        GameConfig.MuteMusic(true);
        Host.RunFor(0.5);
        // Half a second has run but only the last 0.4 s is measured, leaving the first 0.1 s for
        // the mute to take hold.
        Assert.Equal(AudioLevels.SilenceDbfs, Level(0.4));

        GameConfig.MuteMusic(false);
        Host.RunFor(1.0);
        // The song has moved on to other notes, so the level is compared within 3 dB and not
        // exactly.
        Assert.InRange(Level(0.5), before - 3, before + 3);
    }

    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(true, false, false, false)] // the player turned free ride's music off
    [InlineData(false, false, true, false)] // a lesson
    [InlineData(true, true, true, false)] // an online room
    public void The_free_ride_cue_plays_only_in_free_ride_while_its_music_is_on(bool freePlay, bool online, bool musicOn, bool plays)
    {
        GameConfig.FreePlay = freePlay;
        GameConfig.Multiplayer = online;
        GameConfig.FreeRideMusic = musicOn;
        var cue = Create("DrivingMusic").AddComponent<MusicCue>();
        // Set before the first frame runs, so the cue is complete when it is first acted on.
        cue.Song = s_busy;
        cue.FreeRideOnly = true;
        Host.RunFor(2.0);
        // Null means the cue was ignored. Only free ride, offline and with its music on, gives the
        // song.
        Assert.Equal(plays ? s_busy : null, Engine.FindObjectOfType<MusicPlayer>()!.Current);
    }

    private void Cue(Song? song) => Create("Cue").AddComponent<MusicCue>().Song = song;

    private List<MusicPlayer> FindAll()
    {
        var found = new List<MusicPlayer>();
        Engine.FindObjectsOfType(found);
        return found;
    }

    /// <summary>The level of the last <paramref name="seconds"/> of the mix.</summary>
    private double Level(double seconds) => AudioLevels.Measure(m_output.Samples[^((int)(seconds * AudioSystem.SampleRate) * 2)..]).RmsDbfs;
}
