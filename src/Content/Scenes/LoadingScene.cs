using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;

namespace Lanecraft.Content.Scenes;

/// <summary>
/// The loading scene "Level": a picture, and on a dark band along its foot what is being loaded (the lesson, free
/// ride or an online room, and the city), the progress bar and its percentage label, driven by the level loader.
/// </summary>
public static class LoadingScene
{
    public static void Build(GameEngine engine)
    {
        var canvas = SceneParts.Canvas(engine, "LoadingCanvas", 0);
        var root = canvas.GameObject;
        // No camera: the picture covers the screen, and the gameplay scene's camera must be the only main one.
        var picture = SceneParts.Stretch(engine, "Picture", root.Transform).AddComponent<Image>();
        picture.Sprite = Pictures.Dusk("LoadingPicture");
        picture.RaycastTarget = false;

        // Darkening towards the foot, so the picture's windows never show through the writing or the bar.
        var shade = new Color(0.03f, 0.03f, 0.06f);
        var band = SceneParts.Box(engine, "Band", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 85f), new Vector2(4000f, 170f)).AddComponent<Image>();
        band.Color = shade;
        band.RaycastTarget = false;
        var edge = SceneParts.Box(engine, "BandEdge", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(4000f, 120f)).AddComponent<Image>();
        edge.RaycastTarget = false;
        var fade = edge.GameObject.AddComponent<UIGradient>();
        fade.m_color1 = shade.WithAlpha(0f);
        fade.m_color2 = shade;

        var bottom = new Vector2(0.5f, 0f);
        var (what, where) = Describe(engine);
        var title = SceneParts.Text(SceneParts.Box(engine, "LoadingTitle", root.Transform, bottom, new Vector2(-110f, 138f), new Vector2(600f, 48f)),
            what, 40f, SceneParts.Ink, UiFonts.DisplayFamily, bold: true);
        title.Alignment = TextAnchor.MiddleLeft;
        var subtitle = SceneParts.Text(SceneParts.Box(engine, "LoadingWhat", root.Transform, bottom, new Vector2(-110f, 104f), new Vector2(600f, 28f)),
            where, 22f, new Color(0.75f, 0.78f, 0.86f));
        subtitle.Alignment = TextAnchor.MiddleLeft;
        var track = SceneParts.Box(engine, "ProgressTrack", root.Transform, bottom, new Vector2(0f, 62f), new Vector2(820f, 16f)).AddComponent<Image>();
        track.Color = new Color(0.17f, 0.18f, 0.24f);
        track.CornerRadius = 8f;
        var bar = SceneParts.Box(engine, "ProgressBar", root.Transform, bottom, new Vector2(0f, 62f), new Vector2(820f, 16f)).AddComponent<Image>();
        bar.Color = SceneParts.Accent;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var label = SceneParts.Text(SceneParts.Box(engine, "ProgressLabel", root.Transform, bottom, new Vector2(310f, 118f), new Vector2(200f, 44f)),
            "", 32f, SceneParts.Accent, UiFonts.DisplayFamily, bold: true);
        label.Alignment = TextAnchor.MiddleRight;

        var loader = root.AddComponent<LevelLoader>();
        loader.ProgressLabel = label;
        loader.ProgressImage = bar;
    }

    /// <summary>"LESSON 3" and "Loading City 1…", or free ride, or an online room.</summary>
    private static (string What, string Where) Describe(GameEngine engine)
    {
        string city = GameConfig.CurrentLevel;
        string where = "Loading " + city.Replace('_', ' ') + "\u2026";
        if (GameConfig.Multiplayer) return ("ONLINE ROOM", where);
        if (GameConfig.FreePlay) return ("FREE RIDE", where);
        string name = $"Routes/{city}/{GameConfig.CurrentRoute}";
        try
        {
            if (engine.Resources.Exists(name) && engine.Resources.Load<Route>(name) is { } route) return (FormattableString.Invariant($"LESSON {route.Number}"), where);
        }
        catch (RouteFormatException)
        {
            // The route manager reports a broken route once the city is in; the screen just says it is a lesson.
        }
        return ("LESSON", where);
    }
}
