using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Content.Scenes;

/// <summary>
/// "MainGamePlayScene": the session controller, the sky, the restart overlay and a camera over the city. The spawner,
/// route manager, rule monitor, HUD and controls join it as they are built.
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
        // The sky belongs to the session: the controller sets its hour and clouds whichever city is loaded.
        SceneParts.Object(engine, "Sky").AddComponent<TimeOfDaySky>();
        SceneParts.Object(engine, "GameController").AddComponent<GameController>();
        LessonCatalogue.BuildGameplay(engine, camera);
        yield return 0.75f;
        Rules.RulesParts.Build(engine);
        var driving = Controls.DrivingControlsContent.Build(engine);
        Session.InGameMenuLayout.Build(engine, camera, driving.Pause, driving.Help);
        Session.TutorialContent.Build(engine, driving);
        SceneParts.Lighter(engine);
        yield return 1f;
    }
}
