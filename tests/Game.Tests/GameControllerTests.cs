/*
 * Checks GameController inside a live test engine: pausing, the faded restart, finish and lose
 * states, session analytics, and the quality, frame rate and resolution settings. The base class
 * supplies the engine, a fresh settings store and in-memory analytics, and the constructor adds
 * the audio mixer. Tests of settings fill GameConfig and build their cameras first and add the
 * controller last, because it applies both as it starts up. Results are then read back from engine
 * state, mixer levels and recorded design events.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Analytics;
using Lanecraft.Platform.Audio;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Game.Tests;

public sealed class GameControllerTests : GameTest
{
    private readonly AudioMixer m_mixer;

    /// <summary>
    /// The base constructor has already attached the in-memory log, so analytics start with that
    /// log in place.
    /// </summary>
    public GameControllerTests()
    {
        m_mixer = InGameMixer.Register(Engine.Resources);
        AnalyticsService.Initialize();
    }

    /// <summary>
    /// Asserts that the mixer knows the parameter, so a wrong name fails here and is not taken for
    /// a level of 0 dB.
    /// </summary>
    private float MixerLevel(string parameter)
    {
        Assert.True(m_mixer.GetFloat(parameter, out float db));
        return db;
    }

    /// <summary>
    /// Settings and cameras must be in place before this call: the quality tests assert on the
    /// engine straight after it, without running a frame.
    /// </summary>
    private GameController CreateController() => Create("GameController").AddComponent<GameController>();

    /// <summary>
    /// Both calls are made twice, yet each event may fire once only: a repeated Pause or Unpause
    /// must not reach the handlers again.
    /// </summary>
    [Fact]
    public void Pausing_twice_and_resuming_once_leaves_the_game_running()
    {
        var controller = CreateController();
        int paused = 0, resumed = 0;
        controller.OnGamePaused += () => paused++;
        controller.OnGameUnpaused += () => resumed++;
        controller.Pause();
        controller.Pause();
        Assert.Equal(0f, Engine.Time.TimeScale);
        controller.Unpause();
        controller.Unpause();
        Assert.False(controller.Paused);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal((1, 1), (paused, resumed));
    }

    /// <summary>
    /// The mute holds in both rows and only the time scale differs, since an online session runs on
    /// at 1 during a pause.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Pausing_mutes_effects_and_stops_time_only_offline(bool online, float timeScaleWhilePaused)
    {
        GameConfig.Multiplayer = online;
        GameConfig.SFXVolume = 0.75f;
        GameConfig.MusicVolume = 0.5f;
        var controller = CreateController();
        controller.Pause();
        Assert.Equal(timeScaleWhilePaused, Engine.Time.TimeScale);
        // The expected levels fit -80 + 80 × setting: 0.75 gives -20 and 0.5 gives -40. Pausing
        // takes the effects down to -80, while the UI stays at the level of the effects setting
        // and the music at its own.
        Assert.Equal(-80f, MixerLevel("SFXVolume"));
        Assert.Equal(-20f, MixerLevel("UIVolume"));
        Assert.Equal(-40f, MixerLevel("MusicVolume"));
        controller.Unpause();
        Assert.Equal(-20f, MixerLevel("SFXVolume"));
    }

    [Fact]
    public void Restart_fades_to_dark_restarts_at_the_dark_point_and_clears_the_overlay()
    {
        var overlay = Create("Overlay");
        var image = overlay.AddComponent<Image>();
        var lighterObject = Create("ScreenLighter");
        // Kept inactive while the component is added, so that DeffaultImage is set before the
        // lighter wakes. Activation then switches the overlay image off, which the assertion below
        // checks.
        lighterObject.SetActive(false);
        lighterObject.AddComponent<ScreenLighter>().DeffaultImage = image;
        lighterObject.SetActive(true);
        Assert.False(image.Enabled);

        var controller = CreateController();
        GameController.RaiseLose();
        Assert.True(controller.GameEnded);
        // No engine time is negative, so -1 tells "not restarted yet" apart from a restart at time
        // 0.
        double restartedAt = -1;
        Action onRestart = () => restartedAt = Engine.Time.UnscaledTime;
        // The event is static and would keep the handler after this test, hence the removal in the
        // finally block.
        GameController.OnGameRestart += onRestart;
        try
        {
            controller.Restart();
            Assert.True(image.Enabled);
            // 60 frames a second: the dark point is frame 18 (0.3 s), the overlay goes at frame 48 (0.8 s).
            Host.RunFrames(17);
            Assert.Equal(-1, restartedAt);
            Host.RunFrames(1);
            Assert.Equal(0.3, restartedAt, 4);
            Assert.False(controller.GameEnded);
            // The overlay is opaque and black at the moment of the restart, so the reset is
            // hidden. The remaining 0.5 s take its alpha back to 0.
            Assert.Equal(1f, image.Color.A, 3);
            Assert.Equal(0f, image.Color.R, 3);
            // 18 + 29 = 47 frames, one short of the end, so the overlay must still be on.
            Host.RunFrames(29);
            Assert.True(image.Enabled);
            // Gone within the frame that reaches 0.8 s (frame times add up in single precision).
            Assert.True(Host.RunUntil(() => !image.Enabled, 2));
            Assert.InRange(Engine.Time.UnscaledTime, 0.7999, 0.8 + 1 / 60.0 + 1e-4);
            Assert.Equal(0f, image.Color.A, 3);
        }
        finally
        {
            GameController.OnGameRestart -= onRestart;
        }
        Assert.Contains("Game:Restart", DesignEvents);
    }

    /// <summary>
    /// No frame runs between the calls, so a restart is counted without waiting for a fade: 4
    /// stored plus 3 gives 7, with one design event each.
    /// </summary>
    [Fact]
    public void Every_restart_counts_even_without_an_advertising_controller()
    {
        GameConfig.TutorialComplete = true;
        Engine.Prefs!.Secure.SetInt(GameController.RestartsKey, 4);
        var controller = CreateController();
        for (int i = 0; i < 3; i++) controller.Restart();
        Assert.Equal(7, Engine.Prefs.Secure.GetInt(GameController.RestartsKey, 0));
        Assert.Equal(3, DesignEvents.Count(e => e == "Game:Restart"));
    }

    [Fact]
    public void Finish_and_lose_notifications_set_the_state_until_a_restart()
    {
        var controller = CreateController();
        GameController.RaiseFinish();
        Assert.True(controller.Finished);
        // Called directly, this clears the ended state at once, with no fade to wait for.
        controller.RestartCallback();
        Assert.False(controller.GameEnded);
        Engine.DestroyImmediate(controller.GameObject);
        // With the controller destroyed, the static notification must still pass without an
        // exception, and Instance must read null.
        GameController.RaiseLose();
        Assert.Null(GameController.Instance);
    }

    /// <summary>
    /// Online wins when free play is set as well: the third row expects the multiplayer event and
    /// the hours 8 to 19. The route appears in the career event alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, "City_1", "Route_4", "Game:GameType:Career:City_1:Route_4", 8, 19)]
    [InlineData(true, false, "City_1", "Route_4", "Game:GameType:FreePlay:City_1", 0, 23)]
    [InlineData(true, true, "City_1", "Route_4", "Game:GameType:Multiplayer", 8, 19)]
    public void The_session_reports_its_kind_and_picks_a_time_of_day(bool freePlay, bool online, string level, string route, string gameType, int earliest, int latest)
    {
        GameConfig.FreePlay = freePlay;
        GameConfig.Multiplayer = online;
        GameConfig.CurrentLevel = level;
        GameConfig.CurrentRoute = route;
        GameConfig.CurrentVehicle = "Hatch_2";
        var sky = Create("Sky").AddComponent<TimeOfDaySky>();
        var hours = new HashSet<float>();
        // The hour is drawn at random, so forty sessions are sampled, and each controller is
        // destroyed before the next is made. More than 3 different hours out of 12 or 24 possible
        // ones shows that the draw varies.
        for (int i = 0; i < 40; i++)
        {
            var controller = CreateController();
            Host.RunFrames(1);
            Assert.Equal(MathF.Floor(sky.Hour), sky.Hour);
            Assert.InRange(sky.Hour, earliest, latest);
            Assert.InRange(sky.CloudCoverage, 0f, 0.3f);
            hours.Add(sky.Hour);
            Engine.DestroyImmediate(controller.GameObject);
        }
        Assert.True(hours.Count > 3, "the hour should vary between sessions");
        // Compares the first session's two events, in order: the vehicle comes before the game
        // type.
        Assert.Equal(["Game:Vehicle:Hatch_2", gameType], DesignEvents.Take(2));
    }

    [Theory]
    [InlineData(-1, 80f, false, 0.03f)]
    [InlineData(0, 120f, false, 0.03f)]
    [InlineData(1, 170f, false, 0.027f)]
    [InlineData(2, 300f, false, 0.025f)]
    [InlineData(3, 400f, true, 0.025f)]
    public void Quality_by_device_grade(int grade, float farPlane, bool fog, float fixedStep)
    {
        GameConfig.DeviceGrade = grade;
        var camera = Create("Camera");
        camera.Tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        // Fog starts as the opposite of the expected value, so the assertion passes only if the
        // controller writes it.
        Engine.Quality.Fog = !fog;
        CreateController();
        Assert.Equal(farPlane, cam.FarClipPlane);
        Assert.Equal(fog, Engine.Quality.Fog);
        Assert.Equal(fixedStep, Engine.Time.FixedDeltaTime);
    }

    [Fact]
    public void A_grade_chosen_in_a_drive_brings_its_quality_level_and_anti_aliasing_at_once()
    {
        GameConfig.DeviceGrade = 3;
        CreateController();
        LevelLoader.SetGameQualitySettings();
        Assert.Equal((2, 2), (Engine.Quality.Level, Engine.Quality.AntiAliasing));

        var row = Create("Graphics");
        // The row stays inactive until the toggles and the settings component are in place, so the
        // component finds its children when it wakes.
        row.SetActive(false);
        foreach (string grade in new[] { "1", "3" })
        {
            var option = Create(grade);
            option.Transform.SetParent(row.Transform, false);
            option.AddComponent<Toggle>();
        }
        var grades = row.AddComponent<Settings.ConfigQualitySettings>();
        row.SetActive(true);

        // Toggles[0] is the object named 1 and brings the grade 1 result; Toggles[1] is named 3
        // and brings back grade 3. No new controller and no frame is needed in between.
        grades.OnToggleClicked(grades.Toggles[0]);
        Assert.Equal((1, 0, false), (Engine.Quality.Level, Engine.Quality.AntiAliasing, Engine.Quality.Fog));
        grades.OnToggleClicked(grades.Toggles[1]);
        Assert.Equal((2, 2, true), (Engine.Quality.Level, Engine.Quality.AntiAliasing, Engine.Quality.Fog));
    }

    /// <summary>
    /// Both cameras carry the main camera tag. A controller that stopped at the first match would
    /// leave one of them without the 170 of grade 1.
    /// </summary>
    [Fact]
    public void The_far_plane_reaches_the_session_camera_while_the_city_view_camera_is_still_found_first()
    {
        GameConfig.DeviceGrade = 1;
        var city = Create("City View Camera");
        city.Tag = Camera.MainCameraTag;
        var cityCamera = city.AddComponent<Camera>();
        var session = Create("Main Camera");
        session.Tag = Camera.MainCameraTag;
        var sessionCamera = session.AddComponent<Camera>();
        CreateController();
        Assert.Equal((170f, 170f), (cityCamera.FarClipPlane, sessionCamera.FarClipPlane));
    }

    /// <summary>
    /// Resolution 0 gives a base scale of 0.6, which is multiplied by the RenderScale percentage:
    /// 50 gives 0.3, and 25 would give 0.15, so the floor of 0.25 applies. Level 9 is unknown and
    /// gets the same target of 60 as level 1.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 30, 0.6f)]
    [InlineData(1, 100, 60, 0.6f)]
    [InlineData(2, 50, 120, 0.3f)]
    [InlineData(3, 25, 0, 0.25f)] // as fast as it goes; the render scale never drops below a quarter
    [InlineData(9, 100, 60, 0.6f)]
    public void Frame_rate_level_sets_the_target_and_the_render_scale_shares_the_resolution(int level, int renderScale, int target, float scale)
    {
        GameConfig.Resolution = 0;
        GameConfig.FPSLevel = level;
        GameConfig.RenderScale = renderScale;
        CreateController();
        Assert.Equal(target, Engine.Quality.TargetFrameRate);
        Assert.Equal(scale, Engine.Screen.RenderScale, 3);
    }

    [Theory]
    [InlineData(2, true, 2)]
    [InlineData(2, false, 0)]
    [InlineData(3, true, 2)]
    [InlineData(1, true, 3)] // below grade 2 anti-aliasing is left as it was
    public void Anti_aliasing_follows_the_setting_from_grade_two(int grade, bool setting, int samples)
    {
        GameConfig.DeviceGrade = grade;
        GameConfig.Antialiasing = setting;
        // The controller sets 2 or 0 in the other rows, so a remaining 3 shows that the property
        // was left alone.
        Engine.Quality.AntiAliasing = 3;
        CreateController();
        Assert.Equal(samples, Engine.Quality.AntiAliasing);
    }

    [Fact]
    public void An_unknown_grade_leaves_the_scene_values_but_still_sets_frame_rate_and_resolution()
    {
        GameConfig.DeviceGrade = 7;
        GameConfig.Resolution = 0;
        GameConfig.FPSLevel = 1;
        var camera = Create("Camera");
        camera.Tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        // The starting values differ from those the known grades apply, so any write would show.
        // The target of 30 is there to be replaced by 60.
        cam.FarClipPlane = 555f;
        Engine.Quality.Fog = true;
        Engine.Quality.TargetFrameRate = 30;
        Engine.Time.FixedDeltaTime = 0.02f;
        CreateController();
        Assert.Equal((555f, true, 0.02f, 60), (cam.FarClipPlane, Engine.Quality.Fog, Engine.Time.FixedDeltaTime, Engine.Quality.TargetFrameRate));
        Assert.Equal(0.6f, Engine.Screen.RenderScale, 3);
    }

    [Theory]
    [InlineData(0, 2400, 1080, 1440)]
    [InlineData(1, 2400, 1080, 1800)]
    [InlineData(2, 2400, 1080, 2400)]
    [InlineData(5, 2400, 1080, 1200)] // unknown levels leave the render resolution as it was
    public void Resolution_level_sets_the_render_resolution_and_keeps_the_window(int level, int nativeWidth, int nativeHeight, int renderWidthAtNative)
    {
        var screen = Engine.Screen;
        screen.NativeWidth = nativeWidth;
        screen.NativeHeight = nativeHeight;
        screen.Width = nativeWidth;
        screen.Height = nativeHeight;
        screen.FullScreen = false;
        // Level 5 keeps this scale: 2400 × 0.5 = 1200. Levels 0, 1 and 2 replace it with 0.6, 0.75
        // and 1, giving 1440, 1800 and 2400.
        screen.RenderScale = 0.5f;
        GameConfig.Resolution = level;
        CreateController();
        Assert.Equal(renderWidthAtNative, screen.RenderWidth);
        Assert.False(screen.FullScreen);
        // The log line is compared whole, spelling included, so a change to the logged text must
        // be made here too.
        Assert.Contains(LogLines, l => l.Text == $"Screen resoluton: {nativeWidth}x{nativeHeight}   Resolution setting: {level}");
    }

    [Theory]
    [InlineData(true, 1280, 1024, true)]
    [InlineData(true, 1400, 1000, false)]
    [InlineData(true, 1920, 1080, false)]
    [InlineData(false, 1280, 1024, false)]
    public void Banners_fit_narrow_screens_when_ads_are_allowed(bool allowAd, int width, int height, bool expected)
    {
        GameConfig.AllowAD = allowAd;
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        // Static, so no controller is needed. 1280 by 1024 is a ratio of 1.25 and passes; 1400 by
        // 1000, at 1.4, is already too wide.
        Assert.Equal(expected, GameController.AllowShowBanner);
    }
}
