/*
 * Loads the main menu scene in a test engine and checks what start-up does to settings, quality,
 * device grade, analytics and the social service, and that Escape quits. The constructor registers
 * a scene builder with just two objects, so loading that scene stands in for entering the menu. A
 * test sets its configuration first, then loads the scene, then runs at least one frame before it
 * asserts. The first-start mark and the social service are static, so they are reset both before
 * and after a test.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Analytics;
using Lanecraft.Platform.Social;

namespace Lanecraft.Game.Tests;

public sealed class MainMenuTests : GameTest
{
    public MainMenuTests()
    {
        MainMenuInitGame.ForgetFirstStart();
        SocialService.Reset();
        Engine.Scenes.Register(LevelLoader.MainMenuScene, _ =>
        {
            new GameObject(Engine, "Init").AddComponent<MainMenuInitGame>();
            new GameObject(Engine, "Quit").AddComponent<QuitOnEscapeOrBack>();
        });
    }

    public override void Dispose()
    {
        MainMenuInitGame.ForgetFirstStart();
        SocialService.Reset();
        base.Dispose();
    }

    [Fact]
    public void The_first_start_raises_quality_grades_the_machine_and_starts_analytics_once()
    {
        SocialService.Configure("lanecraft");
        GameConfig.FreePlay = true;
        GameConfig.Multiplayer = true;
        GameConfig.AutoResolution = false;
        // Starts from level 0, so the 7 expected below can only come from the first start.
        Engine.Quality.SetQualityLevel(0, applyExpensiveChanges: true);
        Engine.Scenes.Load(LevelLoader.MainMenuScene);
        Host.RunFrames(1);
        Assert.False(GameConfig.FreePlay);
        Assert.False(GameConfig.Multiplayer);
        Assert.Equal(7, Engine.Quality.Level);
        Assert.True(AnalyticsService.IsInitialized);
        Assert.True(Engine.Prefs!.Plain.HasKey("DeviceGrade"));
        Assert.True(SocialService.IsInitialized);
        Assert.Equal(1, SocialService.ActivationCount);

        // Back from a level: quality stays as play left it, analytics is not started again, the app is activated again.
        Engine.Quality.SetQualityLevel(1, applyExpensiveChanges: true);
        // A grade set by hand between the loads shows whether the second load grades again: it
        // must still read 3.
        GameConfig.DeviceGrade = 3;
        Engine.Scenes.Load(LevelLoader.MainMenuScene);
        Host.RunFrames(1);
        Assert.Equal(1, Engine.Quality.Level);
        Assert.Equal(3, GameConfig.DeviceGrade);
        // Counts the events of both loads, so it fails on two session starts as well as on none.
        Assert.Single(Sent, e => e.Kind == "session_start");
        Assert.Equal(2, SocialService.ActivationCount);
    }

    [Fact]
    public void With_automatic_grading_off_the_stored_grade_is_left_alone()
    {
        GameConfig.AutoDeviceGrade = false;
        GameConfig.DeviceGrade = 5;
        Engine.Scenes.Load(LevelLoader.MainMenuScene);
        Host.RunFrames(1);
        Assert.Equal(5, GameConfig.DeviceGrade);
        Assert.Equal(2, GameConfig.Resolution);
        // Grade 5 has no quality level of its own, so the start-up level 7 stays in force for play.
        LevelLoader.SetGameQualitySettings();
        Assert.Equal(7, Engine.Quality.Level);
    }

    [Fact]
    public void A_social_network_that_fails_to_start_only_logs()
    {
        // Unlike the first test, nothing calls SocialService.Configure before the load, and that
        // is what makes the start fail.
        Engine.Scenes.Load(LevelLoader.MainMenuScene);
        Host.RunFrames(2);
        Assert.False(SocialService.IsInitialized);
        Assert.Equal(0, SocialService.ActivationCount);
        Assert.True(Logged(LogLevel.Warning, "Failed to initialise the social network SDK; going on without it."));
    }

    [Fact]
    public void Escape_in_the_main_menu_quits()
    {
        Engine.Scenes.Load(LevelLoader.MainMenuScene);
        Host.RunFrames(3);
        // Rules out a quit without the key, so the request one frame later must come from Escape.
        Assert.False(Engine.QuitRequested);
        Engine.Input.SetKey(Key.Escape, true);
        Host.RunFrames(1);
        Assert.True(Engine.QuitRequested);
    }
}
