/*
 * Assembles the main menu scene in a single call, from the settings object and camera to the
 * canvas and its panels. The QuitOnEscapeOrBack component is made early and completed in stages:
 * it gets its hint label here and its confirm panel from QuitPrompt. The menu stack, garage and
 * prompt share one canvas, so the stack and the hint must exist before the garage is built from
 * them.
 */
using System.Numerics;
using Lanecraft.Content.Garage;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;

namespace Lanecraft.Content.Scenes;

/// <summary>The first scene: the menu stack (career lessons, free ride in the first city, the garage and its showroom, the screens to come), and Escape to go back, asking before the game quits.</summary>
public static class MainMenuScene
{
    public const string Title = "Lanecraft";
    /// <summary>
    /// SpineCatalogue registers the flat city under this same name when no city holds it, so the
    /// free ride button has a scene to load.
    /// </summary>
    public const string FreeRideCity = "City_1";
    public const string FreeRideButtonName = "FreeRideButton";

    public static void Build(GameEngine engine)
    {
        SceneParts.Config(engine);
        SceneParts.SoundManager(engine);
        Audio.SceneSounds.Menu(engine);
        SceneParts.Object(engine, "MainMenuInitGame").AddComponent<MainMenuInitGame>();
        Ads.AdsContent.Build(engine).AddComponent<Game.Ads.MainMenuAdController>();
        var back = SceneParts.Object(engine, "QuitOnEscapeOrBack").AddComponent<QuitOnEscapeOrBack>();
        var camera = SceneParts.MainCamera(engine, new Vector3(0f, 2f, -6f), Vector3.Zero, new Color(0.1f, 0.12f, 0.17f));

        var canvas = SceneParts.Canvas(engine, "MenuCanvas", 0).GameObject.Transform;
        canvas.GameObject.AddComponent<NavigationPanel>();
        var backdrop = SceneParts.Stretch(engine, "Backdrop", canvas).AddComponent<Image>();
        // The veil's alpha of 0.45 moves each pixel 45% of the way towards the dark colour.
        backdrop.Sprite = Pictures.Dusk("MenuBackdrop", veil: new Color(0.04f, 0.05f, 0.08f, 0.45f));
        backdrop.RaycastTarget = false;

        // The callback receives the free ride button's object and attaches the loader that starts
        // the ride.
        var menus = MainMenuStack.Build(engine, canvas, Title, "City driving school", FreeRideButtonName, freeRide =>
        {
            var load = freeRide.AddComponent<UIButtonLoadLevel>();
            load.LevelName = FreeRideCity;
            load.FreePlay = true;
            load.MP = false;
        });

        var hint = SceneParts.Box(engine, "Hint", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 30f));
        back.Hint = SceneParts.Text(hint, QuitOnEscapeOrBack.QuitHint, 20f, new Color(0.8f, 0.82f, 0.88f, 0.8f));
        GarageContent.Build(engine, menus.Transform, camera, backdrop.GameObject, hint);
        QuitPrompt.Build(canvas, back);

        SceneParts.Lighter(engine);
    }
}
