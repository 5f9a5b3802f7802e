using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Content.Scenes;

/// <summary>The loading scene "Level": a picture, a progress bar and its percentage label, driven by the level loader.</summary>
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

        var bottom = new Vector2(0.5f, 0f);
        var track = SceneParts.Box(engine, "ProgressTrack", root.Transform, bottom, new Vector2(0f, 70f), new Vector2(820f, 16f)).AddComponent<Image>();
        track.Color = new Color(1f, 1f, 1f, 0.2f);
        track.CornerRadius = 8f;
        var bar = SceneParts.Box(engine, "ProgressBar", root.Transform, bottom, new Vector2(0f, 70f), new Vector2(820f, 16f)).AddComponent<Image>();
        bar.Color = SceneParts.Accent;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var label = SceneParts.Text(SceneParts.Box(engine, "ProgressLabel", root.Transform, bottom, new Vector2(0f, 112f), new Vector2(400f, 44f)),
            "", 32f, SceneParts.Ink, UiFonts.DisplayFamily, bold: true);

        var loader = root.AddComponent<LevelLoader>();
        loader.ProgressLabel = label;
        loader.ProgressImage = bar;
    }
}
