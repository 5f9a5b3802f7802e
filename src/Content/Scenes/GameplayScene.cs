using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Content.Scenes;

/// <summary>
/// "MainGamePlayScene": the session controller, the sky, the restart overlay and a camera over the city, the spawner,
/// route manager, rule monitor, HUD and controls, free ride's drift panel and flashes, and the backdrop of menus.
/// </summary>
public static class GameplayScene
{
    public static IEnumerable<float> Build(GameEngine engine)
    {
        SceneParts.Config(engine).UseKeyboard = !Controls.DrivingControlsContent.TouchControlsChosen(engine);
        SceneParts.SoundManager(engine);
        yield return 0.25f;
        var camera = SceneParts.MainCamera(engine, new Vector3(-45f, 55f, -95f), new Vector3(0f, 0f, 0f), new Color(0.55f, 0.7f, 0.9f));
        camera.GameObject.AddComponent<OverviewCamera>();
        yield return 0.5f;
        // The sky belongs to the session: the controller sets its hour whichever city is loaded; its clouds come and go.
        Multiplayer.OnlineGameplay.AddSharedClock(SessionSky.Build(engine).GameObject);
        SceneParts.Object(engine, "GameController").AddComponent<GameController>();
        Ads.AdsContent.Build(engine);
        var result = LessonCatalogue.BuildGameplay(engine, camera);
        yield return 0.75f;
        var helpers = Rules.RulesParts.Build(engine);
        var driving = Controls.DrivingControlsContent.Build(engine);
        ResultPanel.HideWithResult(result, driving.Hub.Transform.Root.GameObject);
        FreeRide.FreeRideHud.Build(engine);
        var backdrop = MenuBackdrop.Build(engine, camera);
        Session.InGameMenuLayout.Build(engine, camera, driving.Pause, driving.Help, backdrop);
        var tutorial = Session.TutorialContent.Build(engine, driving);
        Controls.ShownWithDrivingScreen.Add(driving.Hub.Transform.Root.GameObject, tutorial.GameObject, helpers.GameObject);
        Multiplayer.OnlineGameplay.Build(engine);
        Audio.SceneSounds.Gameplay(engine);
        SceneParts.Lighter(engine);
        yield return 1f;
    }
}
