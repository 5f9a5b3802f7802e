/*
 * Drives the real scenes from the menu's own button and checks which of them are loaded at each
 * stage. Both tests begin with RideFreely, which clicks the button and runs until the load has
 * finished, so later checks see a settled session. One test then inspects that session, while the
 * other restarts it in place and goes back to the menu.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Tests;

/// <summary>The real scenes: main menu, free ride, loading, a session that restarts in place, back to the menu.</summary>
public sealed class SpineFlowTests : RealScenesTest
{
    public SpineFlowTests()
        : base(realCity: false)
    {
    }

    private void RideFreely()
    {
        var buttons = new List<UIButtonLoadLevel>();
        Engine.FindObjectsOfType(buttons);
        var button = Assert.Single(buttons);
        Assert.Equal("City_1", button.LevelName);
        button.GetComponent<Button>()!.OnClick.Invoke();
        // Waits for the controller to exist and for the loader to be gone. The result is asserted,
        // so a load that overruns the limit fails here and not in a later check.
        Assert.True(Host.RunUntil(() => GameController.Instance is not null && Engine.FindObjectOfType<LevelLoader>() is null, 600));
    }

    [Fact]
    public void Free_ride_loads_the_city_and_the_session_together_and_keeps_one_sound_manager()
    {
        Assert.NotNull(Engine.Scenes.GetLoaded("MainMenu"));
        RideFreely();
        Assert.True(Engine.Scenes.GetLoaded("City_1")!.IsActivated);
        Assert.True(Engine.Scenes.GetLoaded("MainGamePlayScene")!.IsActivated);
        Assert.Null(Engine.Scenes.GetLoaded("MainMenu"));
        var managers = new List<GlobalSoundManager>();
        Engine.FindObjectsOfType(managers);
        Assert.Single(managers);
        Assert.True(GameConfig.FreePlay);
        Assert.False(GameController.Instance!.Paused);
        Assert.Equal(["Game:Vehicle:Sedan_3", "Game:GameType:FreePlay:City_1"], DesignEvents);
        var camera = Camera.Main(Engine)!;
        Assert.Equal("MainGamePlayScene", camera.GameObject.Scene.Name);
        Assert.Equal(GameConfig.DeviceGrade switch { 0 => 120f, 1 => 170f, _ => 300f }, camera.FarClipPlane);
    }

    [Fact]
    public void A_restart_stays_in_the_loaded_scenes_and_a_quit_returns_to_the_menu()
    {
        RideFreely();
        var city = Engine.Scenes.GetLoaded("City_1");
        var controller = GameController.Instance!;
        int restarts = 0;
        Action counted = () => restarts++;
        // The event is static, so the finally block must remove this handler.
        GameController.OnGameRestart += counted;
        try
        {
            controller.Restart();
            // Running on for a second lets a late second restart event be counted too.
            Host.RunFor(1.0);
        }
        finally
        {
            GameController.OnGameRestart -= counted;
        }
        Assert.Equal(1, restarts);
        // Compared by reference: a city that had been loaded again would be a different scene
        // object.
        Assert.Same(city, Engine.Scenes.GetLoaded("City_1"));
        Assert.Same(controller, GameController.Instance);

        // Set just before leaving, to show that loading the menu leaves the quality level alone.
        Engine.Quality.SetQualityLevel(0, applyExpensiveChanges: true);
        LevelLoader.LoadMainMenu();
        Host.RunFrames(2);
        Assert.NotNull(Engine.Scenes.GetLoaded("MainMenu"));
        Assert.Null(Engine.Scenes.GetLoaded("City_1"));
        Assert.Equal(0, Engine.Quality.Level);
        Assert.False(GameConfig.FreePlay);
    }
}
