/*
 * Checks the game's static settings against the two preference stores behind them, one plain and
 * one secure. Most tests either seed a store and read the setting, or write the setting and read
 * the store, which pins down the keys, the defaults and which store holds what. Others listen to
 * the change events, grade made-up devices, or close and reopen the preference file. The settings
 * are static, so tests that subscribe to their events also unsubscribe.
 */
using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Tests;

public sealed class GameConfigTests : GameTest
{
    /// <summary>
    /// Both stores are looked up through the engine on each use, since the engine's preferences can
    /// be replaced during a test.
    /// </summary>
    private PlainPrefs Plain => Engine.Prefs!.Plain;

    private SecurePrefs Secure => Engine.Prefs!.Secure;

    /// <summary>
    /// Each read is a delegate, so it runs inside the test against that test's fresh store and not
    /// while the table is being built.
    /// </summary>
    public static TheoryData<string, Func<object>, object> FreshInstallValues => new()
    {
        { "SFXVolume", () => GameConfig.SFXVolume, 1f },
        { "MusicVolume", () => GameConfig.MusicVolume, 1f },
        { "CarControllerType", () => GameConfig.CarControllerType, "Type_1" },
        { "AutoReverse", () => GameConfig.AutoReverse, true },
        { "XP", () => GameConfig.XP, 0 },
        { "Gold", () => GameConfig.Gold, 20 },
        { "LevelMistakes", () => GameConfig.LevelMistakes, 0 },
        { "FreePlay", () => GameConfig.FreePlay, true },
        { "Multiplayer", () => GameConfig.Multiplayer, false },
        { "TutorialComplete", () => GameConfig.TutorialComplete, false },
        { "AllowAD", () => GameConfig.AllowAD, true },
        { "AutoDeviceGrade", () => GameConfig.AutoDeviceGrade, true },
        { "DeviceGrade", () => GameConfig.DeviceGrade, 1 },
        { "FPSLevel", () => GameConfig.FPSLevel, 0 },
        { "AutoResolution", () => GameConfig.AutoResolution, true },
        { "Resolution", () => GameConfig.Resolution, 2 },
        { "CurrentRoute", () => GameConfig.CurrentRoute, "Route_1" },
        { "CurrentLevel", () => GameConfig.CurrentLevel, "" },
        { "TotalCompletedLevels", () => GameConfig.TotalCompletedLevels, 0 },
        { "Antialiasing", () => GameConfig.Antialiasing, false },
        { "CurrentVehicle", () => GameConfig.CurrentVehicle, "Sedan_3" },
        { "PlayerName", () => GameConfig.PlayerName, "" },
        { "MaxMistakes", () => GameConfig.MaxMistakes, 10 },
    };

    [Theory]
    [MemberData(nameof(FreshInstallValues))]
    public void A_fresh_install_reads_the_defaults(string property, Func<object> read, object expected)
    {
        // Compares boxed values, so the type must match too: a setting that returned the int 1
        // would fail against 1f.
        Assert.True(expected.Equals(read()), $"{property} read {read()} instead of {expected}");
    }

    /// <summary>
    /// The stored value stops at 0, but the event reports the requested value minus the old one: 12
    /// stored and -5 written stores 0 and announces -17. In the last row int.MinValue - 5 does not
    /// fit an int, and the announced change stays at int.MinValue instead of wrapping to a positive
    /// number. Writing 0 over 7 is announced as -7.
    /// </summary>
    [Theory]
    [InlineData("XP", 12, -5, 0, -17)]
    [InlineData("XP", 10, -30, 0, -40)]
    [InlineData("XP", 100, 350, 350, 250)]
    [InlineData("XP", 7, 0, 0, -7)]
    [InlineData("Gold", 20, 0, 0, -20)]
    [InlineData("Gold", 20, 45, 45, 25)]
    [InlineData("Gold", 3, -10, 0, -13)]
    [InlineData("XP", 5, int.MinValue, 0, int.MinValue)]
    public void Currency_writes_clamp_at_zero_and_announce_the_requested_change(string currency, int stored, int write, int expectStored, int expectChange)
    {
        bool xp = currency == "XP";
        // Seeded through the store and not the property, so no event comes from the setup.
        Secure.SetInt(xp ? "pXP" : "pG", stored);
        var heard = new List<int>();
        Action<int> listen = heard.Add;
        if (xp) GameConfig.OnXPValueChanged += listen;
        else GameConfig.OnGoldValueChanged += listen;
        // The events are static, so a listener left behind by a failing write would go on hearing
        // later tests.
        try
        {
            if (xp) GameConfig.XP = write;
            else GameConfig.Gold = write;
        }
        finally
        {
            if (xp) GameConfig.OnXPValueChanged -= listen;
            else GameConfig.OnGoldValueChanged -= listen;
        }
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(expectStored, Secure.GetInt(xp ? "pXP" : "pG", -1));
        // Exactly one announcement is expected for each write.
        Assert.Equal([expectChange], heard);
    }

    /// <summary>
    /// The flags do not all read alike: auto reverse is on for 1 but off for 2, while FreePlay
    /// reads 7 and AutoResolution reads -1 as on.
    /// </summary>
    [Theory]
    [InlineData("settings_auto_reverse", 2, false)]
    [InlineData("settings_auto_reverse", 1, true)]
    [InlineData("settings_auto_reverse", 0, false)]
    [InlineData("FreePlay", 0, false)]
    [InlineData("FreePlay", 7, true)]
    [InlineData("AutoDeviceGrade", 0, false)]
    [InlineData("AutoResolution", -1, true)]
    [InlineData("Antialiasing", 1, true)]
    public void Stored_integers_read_as_flags(string key, int stored, bool expected)
    {
        Plain.SetInt(key, stored);
        // A key with no arm of its own falls through to Antialiasing, so a row for another flag
        // needs a new arm here.
        bool read = key switch
        {
            "settings_auto_reverse" => GameConfig.AutoReverse,
            "FreePlay" => GameConfig.FreePlay,
            "AutoDeviceGrade" => GameConfig.AutoDeviceGrade,
            "AutoResolution" => GameConfig.AutoResolution,
            _ => GameConfig.Antialiasing,
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void Flags_are_written_as_one_and_zero_in_their_own_stores()
    {
        // Each value is the opposite of its default, so a write that did nothing would show.
        GameConfig.AutoReverse = false;
        GameConfig.Multiplayer = true;
        GameConfig.FreePlay = false;
        Assert.Equal(0, Plain.GetInt("settings_auto_reverse", -1));
        Assert.Equal(1, Secure.GetInt("IsMultiplayer", -1));
        Assert.Equal(0, Plain.GetInt("FreePlay", -1));
        // The multiplayer flag must be in the secure store alone.
        Assert.False(Plain.HasKey("IsMultiplayer"));
    }

    /// <summary>
    /// The match ignores case but needs the whole name: a longer name or a leading space is shown
    /// as it is. The mask is six underscores, whatever the length of the name.
    /// </summary>
    [Theory]
    [InlineData("vobb", "______")]
    [InlineData("VoBb", "______")]
    [InlineData("VOBB", "______")]
    [InlineData("vobbie", "vobbie")]
    [InlineData(" vobb", " vobb")]
    [InlineData("Ayla", "Ayla")]
    public void The_reserved_name_reads_as_underscores_and_stays_stored(string stored, string shown)
    {
        Secure.SetString("PlayerName", stored);
        Assert.Equal(shown, GameConfig.PlayerName);
        // Masking happens on reading only; the store keeps what was written.
        Assert.Equal(stored, Secure.GetString("PlayerName", ""));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void The_identifier_is_made_once_when_missing_or_blank(string? stored)
    {
        // Null stands for a key that was never written, so nothing is stored in that case.
        if (stored is not null) Secure.SetString("ID", stored);
        string first = GameConfig.ID;
        // The usual GUID text form, in lower-case hex with hyphens and without braces.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        // A second read must return the first identifier, which holds only if the first read also
        // stored it.
        Assert.Equal(first, GameConfig.ID);
        Assert.Equal(first, Secure.GetString("ID", ""));
    }

    [Fact]
    public void A_stored_identifier_is_kept()
    {
        // Not in GUID form on purpose: a stored text that is not blank is kept without any check
        // of its shape.
        Secure.SetString("ID", "player-7");
        Assert.Equal("player-7", GameConfig.ID);
    }

    [Fact]
    public void Mistakes_control_scheme_and_ads_announce_their_new_values()
    {
        // One list for all three events, so their order is checked as well as their values.
        var heard = new List<object>();
        Action<int> mistakes = n => heard.Add(n);
        Action<string> scheme = s => heard.Add(s);
        Action<bool> ads = b => heard.Add(b);
        GameConfig.OnMistakesAmountChanged += mistakes;
        GameConfig.OnControllerTypeChanged += scheme;
        GameConfig.OnAllowADChanged += ads;
        try
        {
            // Unlike XP and gold, these events carry the new value and not the difference: 3 and
            // then 4, not 3 and then 1.
            GameConfig.LevelMistakes = 3;
            GameConfig.LevelMistakes = 4;
            GameConfig.CarControllerType = "Type_3";
            GameConfig.AllowAD = false;
        }
        finally
        {
            GameConfig.OnMistakesAmountChanged -= mistakes;
            GameConfig.OnControllerTypeChanged -= scheme;
            GameConfig.OnAllowADChanged -= ads;
        }
        Assert.Equal([3, 4, "Type_3", false], heard);
        Assert.Equal(4, GameConfig.LevelMistakes);
        Assert.Equal("Type_3", GameConfig.CarControllerType);
        Assert.False(GameConfig.AllowAD);
    }

    [Fact]
    public void Gyro_sensitivity_is_read_when_the_component_is_created_and_written_through()
    {
        // Stored before the component is created, as it is read at that moment.
        Plain.SetFloat("settings_gyro_sens", 1.75f);
        var config = Create("Config").AddComponent<GameConfig>();
        Assert.Equal(1.75f, config.GyroSensitivity);
        config.SetGyroSensitivity(0.5f);
        Assert.Equal(0.5f, config.GyroSensitivity);
        // The setter must reach the store as well as the component's own copy.
        Assert.Equal(0.5f, Plain.GetFloat("settings_gyro_sens", 0f));
        Assert.Same(config, GameConfig.Instance);
    }

    // Device grading, step by step: memory picks 2/1/0, resolution goes to 75 %, then weak graphics demote.
    [Theory]
    [InlineData(true, true, 3000, 50, 2000, 2, 1, 1)]
    [InlineData(true, true, 3000, 45, 2000, 1, 1, 1)]   // shader below 50 demotes to 1 and stays (not below 40)
    [InlineData(true, true, 3000, 35, 2000, 0, 1, 1)]   // demoted to 1, then to 0
    [InlineData(true, true, 3000, 50, 800, 1, 1, 1)]    // too little graphics memory
    [InlineData(true, true, 2800, 50, 900, 2, 1, 1)]    // the thresholds themselves pass
    [InlineData(true, true, 2799, 50, 4000, 1, 0, 1)]
    [InlineData(true, true, 1300, 35, 4000, 0, 0, 1)]
    [InlineData(true, true, 1299, 60, 4000, 0, 0, 1)]
    [InlineData(true, false, 8000, 50, 8000, 2, 1, 2)]  // resolution left alone
    [InlineData(false, true, 8000, 30, 100, 1, 0, 1)]   // grade untouched, only the resolution changes
    [InlineData(false, false, 500, 10, 10, 1, 0, 2)]    // nothing changes
    public void Device_grading(bool autoGrade, bool autoResolution, int memory, int shader, int graphicsMemory, int grade, int fpsLevel, int resolution)
    {
        // Each switch guards its own part: with grading off, the grade and frame-rate level keep
        // their defaults of 1 and 0; with resolution off, it keeps 2.
        GameConfig.AutoDeviceGrade = autoGrade;
        GameConfig.AutoResolution = autoResolution;
        // Memory from 2800 up gives grade 2 and frame-rate level 1, from 1300 up grade 1, and
        // below that grade 0. With 3000 and shader 35 the grade goes 2, then 1 for being under 50,
        // then 0 for being under 40, while the frame-rate level stays at 1: demotion touches the
        // grade only.
        GameConfig.DetectDeviceGrade(memory, shader, graphicsMemory);
        Assert.Equal((grade, fpsLevel, resolution), (GameConfig.DeviceGrade, GameConfig.FPSLevel, GameConfig.Resolution));
    }

    [Fact]
    public void Values_written_in_one_run_are_read_in_the_next()
    {
        GameConfig.XP = 1234;
        GameConfig.MusicVolume = 0.3f;
        GameConfig.CurrentVehicle = "Pickup_1";
        GameConfig.TutorialComplete = true;
        // Reading the identifier on a fresh store also creates it, so this counts as one of the
        // writes.
        string id = GameConfig.ID;
        string path = Engine.Prefs!.FilePath;
        // Closed before the same path is opened again, so the values compared below come from the
        // file and not from the old store's memory.
        Engine.Prefs.Dispose();
        Engine.Prefs = PrefsStore.Open(path, Engine.Log);
        Assert.Equal((1234, 0.3f, "Pickup_1", true, id),
            (GameConfig.XP, GameConfig.MusicVolume, GameConfig.CurrentVehicle, GameConfig.TutorialComplete, GameConfig.ID));
    }
}
