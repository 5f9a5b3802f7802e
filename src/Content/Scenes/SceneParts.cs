using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;

namespace Lanecraft.Content.Scenes;

/// <summary>Pieces several scenes share: the settings object, the sound manager, the transition overlay, a camera, widget boxes.</summary>
internal static class SceneParts
{
    public static readonly Color Accent = new(0.96f, 0.6f, 0.16f);
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);

    /// <summary>Overlays draw above every screen of the scene.</summary>
    public const int OverlaySortingOrder = 100;

    public static GameObject Object(GameEngine engine, string name, Transform? parent = null)
    {
        var go = new GameObject(engine, name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>The settings object, with the keys that work on every screen (full screen, screenshot).</summary>
    public static GameConfig Config(GameEngine engine)
    {
        var go = Object(engine, "GameConfig");
        go.AddComponent<Game.Controls.DesktopKeys>();
        return go.AddComponent<GameConfig>();
    }

    public static void SoundManager(GameEngine engine) => Object(engine, "GlobalSoundManager").AddComponent<GlobalSoundManager>();

    public static Canvas Canvas(GameEngine engine, string name, int sortingOrder)
    {
        var canvas = Object(engine, name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A box anchored at <paramref name="anchor"/> of its parent (0..1 each way, y up), offset and sized in reference pixels.</summary>
    public static GameObject Box(GameEngine engine, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = Object(engine, name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return go;
    }

    /// <summary>A box that covers its parent.</summary>
    public static GameObject Stretch(GameEngine engine, string name, Transform parent)
    {
        var go = Object(engine, name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return go;
    }

    public static Label Text(GameObject box, string text, float size, Color color, string font = UiFonts.TextFamily, bool bold = false)
    {
        var label = box.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Font = font;
        label.Bold = bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The overlay: a tinted cover for scene changes and a black one for restarts, above every other widget.</summary>
    public static ScreenLighter Lighter(GameEngine engine)
    {
        var canvas = Canvas(engine, "ScreenLighter", OverlaySortingOrder);
        var root = canvas.GameObject;
        var multiply = Stretch(engine, "MultiplyImage", root.Transform).AddComponent<Image>();
        multiply.Color = new Color(0.05f, 0.06f, 0.09f, 0f);
        var dark = Stretch(engine, "DeffaultImage", root.Transform).AddComponent<Image>();
        dark.Color = Color.Clear;
        var lighter = root.AddComponent<ScreenLighter>();
        lighter.MultiplyImage = multiply;
        lighter.MultiplyColor = new Color(0.05f, 0.06f, 0.09f, 1f);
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
}
