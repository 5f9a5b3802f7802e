using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Game.Report;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Lessons;

/// <summary>
/// Registers what the lessons need (the cars, the world templates, the lesson button) and adds the lesson's
/// objects to the gameplay scene: the route manager, the instructor's drive, the car spawner, the lesson's
/// recorder, the result panel and the camera binding.
/// </summary>
public static class LessonCatalogue
{
    public static void Register(GameEngine engine)
    {
        var resources = engine.Resources;
        if (!resources.Exists(CarCatalogue.Folder + CarCatalogue.DefaultVehicle)) CarCatalogue.Register(engine);
        LessonWorldTemplates.Register(resources);
        LessonListMenu.Register(resources);
        ReportScreens.Register(resources);
    }

    /// <summary>The lesson's part of "MainGamePlayScene"; the route manager comes before the spawner, which needs its route. Returns the result panel.</summary>
    public static FinishLayout BuildGameplay(GameEngine engine, Camera camera)
    {
        var routes = new GameObject(engine, "RouteManager").AddComponent<RouteManager>();
        new GameObject(engine, "InstructorDrive").AddComponent<InstructorDrive>();
        routes.FinishTemplate = engine.Resources.Load<Template>(LessonWorldTemplates.FinishTemplate);
        routes.WaypointPS = engine.Resources.Load<Template>(LessonWorldTemplates.TrailTemplate);
        new GameObject(engine, "CarSpawner").AddComponent<CarSpawner>();
        new GameObject(engine, "LessonRecorder").AddComponent<LessonRecorder>();
        var result = ResultPanel.Build(engine);
        camera.GameObject.AddComponent<ChaseCamera>();
        camera.GameObject.AddComponent<PlayerCameraBinding>();
        return result;
    }
}
