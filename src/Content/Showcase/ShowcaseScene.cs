using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Audio;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Content;

/// <summary>
/// "Showcase": a street corner for screenshots and eyeballing the renderer, not part of the game flow. Lit
/// buildings and a car, glass, the sky with sun and clouds, a fountain and a guiding trail of particles,
/// lines, world text, blob shadows and the sun's lens flare. The widget panel is added by <see cref="AddWidgets"/>.
/// </summary>
public static partial class ShowcaseScene
{
    public const string SceneName = "Showcase";

    /// <summary>Late afternoon: the sun stands low in the west, in front of the camera.</summary>
    public const float DefaultHour = 17.5f;

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(SceneName, scene => Build(engine, scene));
        CarLineupScene.Register(engine);
    }

    static partial void AddWidgets(GameEngine engine, Scene scene);

    private static void Build(GameEngine engine, Scene scene)
    {
        InGameMixer.Register(engine.Resources);
        // The street runs west, so the afternoon sun is ahead of the camera.
        var root = new GameObject(engine, "Showcase");
        root.Transform.Rotation = Rotations.Euler(0f, -84f, 0f);
        root.AddComponent<Game.Controls.DesktopKeys>();

        AddSky(engine, root);
        AddCamera(engine, root);
        ShowcaseStreet.Build(engine, root.Transform);
        ShowcaseProps.Build(engine, root.Transform);
        ShowcaseEffects.Build(engine, root.Transform);
        AddWidgets(engine, scene);
    }

    private static void AddSky(GameEngine engine, GameObject root)
    {
        var go = new GameObject(engine, "Sky");
        var sky = go.AddComponent<TimeOfDaySky>();
        sky.Hour = DefaultHour;
        sky.CloudCoverage = 0.35f;
        go.AddComponent<TimeOfDayClock>();

        var sun = new GameObject(engine, "Sun");
        var flare = sun.AddComponent<LensFlare>();
        flare.Directional = true;
        flare.Color = sky.LightColor;
        sky.SunTransform = sun.Transform;
        sun.AddComponent<ShowcaseSunFlare>();
    }

    private static void AddCamera(GameEngine engine, GameObject root)
    {
        var go = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(-2.5f, 5.5f, -15f);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 600f;
        go.Transform.LookAt(root.Transform.TransformPoint(new Vector3(0f, 4f, 20f)));
    }
}
