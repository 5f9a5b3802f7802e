/*
 * Builds the main menu's widget tree in one pass and returns its MenuController. The screens are
 * children of a full-size "Menus" object that carries the controller, while the back button and
 * the currency bar hang on the canvas itself and so belong to no single screen. Buttons open
 * screens by behaviour type through the static MenuController.Open. The order matters: the ONLINE
 * button is made greyed out here, and OnlineMenus.Build then finds it by name and turns it on.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Ui;

namespace Lanecraft.Content.Lessons;

/// <summary>
/// The main menu's stack of screens: the root menu (career, free ride, garage, settings, and online, which is
/// not open yet), the lesson list of the first city, the shared back button and the player's XP and gold.
/// </summary>
public static class MainMenuStack
{
    public const string CareerButtonName = "CareerButton";
    public const string BackButtonName = "BackButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string FirstCity = "City_1";

    /// <summary>Builds the stack under a canvas; <paramref name="freeRide"/> adds the free-ride button's behaviour to its button.</summary>
    public static MenuController Build(GameEngine engine, Transform canvas, string title, string subtitle, string freeRideButtonName, Action<GameObject> freeRide)
    {
        var menus = LessonUi.Fill(canvas, "Menus");
        var controller = menus.GameObject.AddComponent<MenuController>();

        var root = LessonUi.Fill(menus.Transform, "MainMenu");
        var main = root.GameObject.AddComponent<MainMenuBehaviour>();
        // The root screen opts out of the shared back button that is built on the canvas further
        // down.
        main.ShowBackButton = false;
        var top = new Vector2(0.5f, 1f);
        LessonUi.Text(root.Transform, "Title", title, 120f, LessonUi.Ink, top, new Vector2(0f, -170f), new Vector2(900f, 130f));
        LessonUi.Text(root.Transform, "Subtitle", subtitle, 30f, new Color(0.85f, 0.88f, 0.95f), top, new Vector2(0f, -250f), new Vector2(900f, 40f), display: false);

        var middle = new Vector2(0.5f, 0.5f);
        var career = LessonUi.Button(root.Transform, CareerButtonName, "CAREER", LessonUi.Accent, middle, new Vector2(-180f, -40f), new Vector2(340f, 96f), 38f);
        career.OnClick.AddListener(static () => MenuController.Open<Game.Routes.SelectLevelBehaviour>());
        main.FirstSelected = career;
        var ride = LessonUi.Button(root.Transform, freeRideButtonName, "FREE RIDE", new Color(0.2f, 0.55f, 0.85f), middle, new Vector2(180f, -40f), new Vector2(340f, 96f), 38f);
        freeRide(ride.GameObject);

        string[] later = ["GARAGE", "ONLINE"];
        for (int i = 0; i < later.Length; i++)
        {
            // The object name comes from the caption: "GARAGE" gives 'G' + "arage" + "Button", and
            // "ONLINE" gives "OnlineButton", the name OnlineMenus looks up, so changing that
            // caption makes its Build throw. The x positions are -240 and 0; the settings button
            // at 240 completes the row.
            var button = LessonUi.Button(root.Transform, later[i][0] + later[i][1..].ToLowerInvariant() + "Button", later[i], LessonUi.Quiet, middle,
                new Vector2((i - 1) * 240f, -170f), new Vector2(220f, 70f), 26f);
            if (i == 0)
            {
                button.OnClick.AddListener(static () => MenuController.Open<Game.Garage.GarageMenuBehaviour>());
                continue;
            }
            // This greyed state lasts until OnlineMenus.Build below, which makes the button
            // interactable, recolours it and hides "Soon".
            button.Interactable = false;
            // Looked up before the SOON label is added to the button, so that label cannot be
            // taken for the caption.
            var caption = button.GetComponentInChildren<Label>();
            if (caption is not null) caption.Color = new Color(1f, 1f, 1f, 0.5f);
            var soon = LessonUi.Text(button.Transform, "Soon", "SOON", 15f, new Color(1f, 1f, 1f, 0.55f), new Vector2(1f, 1f), new Vector2(-30f, -12f), new Vector2(60f, 20f));
            soon.Bold = true;
        }

        var settings = LessonUi.Button(root.Transform, SettingsButtonName, "SETTINGS", LessonUi.Quiet, middle, new Vector2(240f, -170f), new Vector2(220f, 70f), 26f);
        settings.OnClick.AddListener(static () => MenuController.Open<Game.Settings.ConfigMenuBehaviour>());
        Settings.ConfigMenu.Build(menus.Transform);
        Ads.MainMenuAds.Build(engine, root.Transform);

        LessonListMenu.Build(engine, menus.Transform, FirstCity, "CITY 1 · LESSONS");
        // Has to come after the loop above, because it searches the root menu for the finished
        // ONLINE button.
        Multiplayer.OnlineMenus.Build(engine, canvas, menus.Transform, root.Transform);

        var back = LessonUi.Button(canvas, BackButtonName, "BACK", new Color(0.12f, 0.14f, 0.2f, 0.9f), new Vector2(0f, 1f), new Vector2(110f, -50f), new Vector2(180f, 64f), 28f);
        controller.CloseButton = back;
        Garage.CurrencyBar.Build(canvas, new Vector2(1f, 1f), new Vector2(-180f, -50f));
        return controller;
    }
}
