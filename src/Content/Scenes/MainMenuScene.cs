using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.UI;

namespace Lanecraft.Content.Scenes;

/// <summary>The first scene: the title, a free-ride button for the first city, and Escape to quit. The menu stack comes later.</summary>
public static class MainMenuScene
{
    public const string Title = "Lanecraft";
    public const string FreeRideCity = "City_1";

    public static void Build(GameEngine engine)
    {
        SceneParts.Config(engine);
        SceneParts.SoundManager(engine);
        SceneParts.Object(engine, "MainMenuInitGame").AddComponent<MainMenuInitGame>();
        SceneParts.Object(engine, "QuitOnEscapeOrBack").AddComponent<QuitOnEscapeOrBack>();
        SceneParts.MainCamera(engine, new Vector3(0f, 2f, -6f), Vector3.Zero, new Color(0.13f, 0.16f, 0.22f));

        var menu = SceneParts.Object(engine, "Menu");
        SceneParts.Text(engine, "Title", menu.Transform, Title, 72f);
        SceneParts.Text(engine, "Subtitle", menu.Transform, "City driving school", 28f);

        var freeRide = SceneParts.Object(engine, "FreeRideButton", menu.Transform);
        freeRide.AddComponent<Image>().Color = new Color(0.95f, 0.62f, 0.16f);
        freeRide.AddComponent<Button>();
        var sound = freeRide.AddComponent<UIButtonSound>();
        sound.Sound = engine.Resources.Load<AudioClip>(SpineCatalogue.ClickSound);
        var load = freeRide.AddComponent<UIButtonLoadLevel>();
        load.LevelName = FreeRideCity;
        load.FreePlay = true;
        load.MP = false;
        SceneParts.Text(engine, "Label", freeRide.Transform, "FREE RIDE", 32f);

        SceneParts.Lighter(engine);
    }
}
