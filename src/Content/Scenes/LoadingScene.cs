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
        SceneParts.MainCamera(engine, new Vector3(0f, 2f, -6f), Vector3.Zero, new Color(0.07f, 0.08f, 0.1f));
        var root = SceneParts.Object(engine, "LevelLoader");
        var picture = SceneParts.Object(engine, "Picture", root.Transform).AddComponent<Image>();
        picture.Sprite = LoadingPicture();
        var track = SceneParts.Object(engine, "ProgressTrack", root.Transform).AddComponent<Image>();
        track.Color = new Color(1f, 1f, 1f, 0.15f);
        var bar = SceneParts.Object(engine, "ProgressBar", root.Transform).AddComponent<Image>();
        bar.Color = new Color(0.95f, 0.62f, 0.16f);
        bar.FillAmount = 0f;
        var label = SceneParts.Text(engine, "ProgressLabel", root.Transform, "", 30f);
        var loader = root.AddComponent<LevelLoader>();
        loader.ProgressLabel = label;
        loader.ProgressImage = bar;
    }

    /// <summary>A soft dusk gradient over a row of rooftops, drawn here so the scene needs no image file.</summary>
    private static Texture LoadingPicture()
    {
        const int w = 256, h = 144;
        var texture = new Texture("LoadingPicture", w, h);
        var top = new Color(0.16f, 0.2f, 0.36f);
        var bottom = new Color(0.93f, 0.55f, 0.3f);
        var roofs = new Color(0.08f, 0.08f, 0.12f);
        for (int y = 0; y < h; y++)
        {
            var sky = Color.Lerp(top, bottom, (float)y / h);
            for (int x = 0; x < w; x++)
            {
                int block = x / 24;
                int roof = h - 30 - (block * 37 % 5) * 9;
                texture.SetPixel(x, y, y >= roof ? roofs : sky);
            }
        }
        return texture;
    }
}
