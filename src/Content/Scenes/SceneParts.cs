using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.UI;

namespace Lanecraft.Content.Scenes;

/// <summary>Pieces several scenes share: the settings object, the sound manager, the transition overlay, a camera.</summary>
internal static class SceneParts
{
    public static GameObject Object(GameEngine engine, string name, Transform? parent = null)
    {
        var go = new GameObject(engine, name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    public static GameConfig Config(GameEngine engine) => Object(engine, "GameConfig").AddComponent<GameConfig>();

    public static void SoundManager(GameEngine engine) => Object(engine, "GlobalSoundManager").AddComponent<GlobalSoundManager>();

    /// <summary>The overlay: a tinted cover for scene changes and a black one for restarts, above every other widget.</summary>
    public static ScreenLighter Lighter(GameEngine engine)
    {
        var root = Object(engine, "ScreenLighter");
        var multiply = Object(engine, "MultiplyImage", root.Transform).AddComponent<Image>();
        multiply.Color = new Color(0.08f, 0.09f, 0.12f, 0f);
        var dark = Object(engine, "DeffaultImage", root.Transform).AddComponent<Image>();
        dark.Color = Color.Clear;
        var lighter = root.AddComponent<ScreenLighter>();
        lighter.MultiplyImage = multiply;
        lighter.MultiplyColor = new Color(0.08f, 0.09f, 0.12f, 1f);
        lighter.DeffaultImage = dark;
        lighter.Color = Color.Black;
        lighter.Sound = engine.Resources.Load<AudioClip>(SpineCatalogue.TransitionSound);
        return lighter;
    }

    public static Camera MainCamera(GameEngine engine, Vector3 position, Vector3 lookAt, Color background)
    {
        var go = Object(engine, "Main Camera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = position;
        go.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(lookAt - position), Vector3.UnitY);
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = background;
        return camera;
    }

    public static Label Text(GameEngine engine, string name, Transform parent, string text, float size)
    {
        var label = Object(engine, name, parent).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }
}
