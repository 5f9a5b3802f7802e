using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Content;

/// <summary>
/// "CarLineup": every car of the line-up side by side on a plain floor under a neutral late-morning sky, for
/// judging the models against each other; "CarLineup/NAME" shows one car close up from its front quarter,
/// "CarLineup/NAME/Rear" from its rear quarter.
/// Screenshot scenes, not part of the game flow.
/// </summary>
public static class CarLineupScene
{
    public const string SceneName = "CarLineup";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(SceneName, _ => Build(engine, null, rear: false));
        foreach (var car in CarCatalogue.Entries)
        {
            engine.Scenes.Register(SceneName + "/" + car.VehicleName, _ => Build(engine, car, rear: false));
            engine.Scenes.Register(SceneName + "/" + car.VehicleName + "/Rear", _ => Build(engine, car, rear: true));
        }
    }

    private static void Build(GameEngine engine, CarEntry? only, bool rear)
    {
        // The cars' blob shadows come from the lesson's templates.
        if (!engine.Resources.Exists(CarGamePlugin.ShadowTemplateName)) LessonWorldTemplates.Register(engine.Resources);
        var sky = new GameObject(engine, "Sky").AddComponent<TimeOfDaySky>();
        sky.Hour = 10.5f;
        sky.CloudCoverage = 0.25f;

        var floor = new GameObject(engine, "Floor") { Layer = PhysicsLayers.Road };
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var plane = new GameObject(engine, "FloorMesh");
        plane.Transform.Position = new Vector3(0f, 0.001f, 0f);
        var renderer = plane.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Plane(200f, 200f);
        renderer.Material = new Material("Lit", new Color(0.46f, 0.47f, 0.48f)) { Name = "Floor" };

        var camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = only is null ? 27f : 36f;
        cam.FarClipPlane = 400f;
        if (only is not null)
        {
            Place(engine, only, Vector3.Zero);
            camera.Transform.Position = rear ? new Vector3(-4.1f, 1.8f, -5.6f) : new Vector3(4.3f, 1.7f, 5.4f);
            camera.Transform.LookAt(new Vector3(0f, 0.7f, 0.05f));
            return;
        }
        var cars = CarCatalogue.Entries;
        for (int i = 0; i < cars.Count; i++)
        {
            // Two rows facing right, seen from the side: the silhouettes side by side.
            float x = (i % 4 - 1.5f) * 6.2f, z = i < 4 ? 4f : -4f;
            Place(engine, cars[i], new Vector3(x, 0f, z)).Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        }
        camera.Transform.Position = new Vector3(0f, 8f, -34f);
        camera.Transform.LookAt(new Vector3(0f, 0.4f, 0f));
    }

    private static GameObject Place(GameEngine engine, CarEntry car, Vector3 at)
    {
        var go = CarTemplateBuilder.Build(engine, car);
        go.Transform.Position = at + new Vector3(0f, car.CgHeight + 0.02f, 0f);
        return go;
    }
}
