/*
 * Builds the whole pause interface in code. Build makes one canvas, puts PauseControl on it and
 * gives that the two on-screen buttons, the help panel and the menu. Menu lays three pages (main,
 * controls, settings) over one panel and stores each container in UIInGameMenu, whose methods the
 * button listeners call. The two inner pages come from SettingsPanels, which also lists the keys
 * for the help panel. Menu root and help panel are both left inactive, so nothing shows until
 * something activates them.
 */
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Content.Settings;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Content.Session;

/// <summary>
/// The pause menu of "MainGamePlayScene" (resume, restart, controls, settings, quit over a dimmed screen), the
/// controls help shown behind F1 while driving, and what opens them (keys, pad, the screen's pause and help buttons).
/// </summary>
public static class InGameMenuLayout
{
    /// <summary>
    /// These are the names given to the built objects. Menu also compares against the restart and
    /// resume names to pick those two buttons out of its table, so each button there needs a name
    /// of its own.
    /// </summary>
    public const string CanvasName = "InGameMenu";
    public const string ResumeButtonName = "ResumeButton";
    public const string RestartButtonName = "PauseRestartButton";
    public const string ControlsButtonName = "ControlsButton";
    public const string ControlsPageName = "ControlChangeContainer";
    public const string SettingsButtonName = "InGameSettingsButton";
    public const string QuitButtonName = "QuitButton";
    public const string MenuBackButtonName = "MenuBackButton";
    public const string HelpPanelName = "ControlsHelp";

    private static readonly Vector2 s_middle = new(0.5f, 0.5f);

    /// <summary>
    /// The nullable arguments are stored as they come, null included: the two buttons on the
    /// control, the backdrop on the menu. Whoever reads them has to allow for a missing one.
    /// </summary>
    public static PauseControl Build(GameEngine engine, Camera mainCamera, Button? pauseButton, Button? helpButton, GameObject? backdrop = null)
    {
        var canvas = UiFactory.CreateCanvas(engine, CanvasName, sortingOrder: 50);
        var control = canvas.GameObject.AddComponent<PauseControl>();
        control.PauseButton = pauseButton;
        control.HelpButton = helpButton;
        control.HelpPanel = HelpPanel(canvas.Transform);
        control.Menu = Menu(engine, canvas.Transform, mainCamera);
        control.Menu.Backdrop = backdrop;
        return control;
    }

    private static UIInGameMenu Menu(GameEngine engine, Transform canvas, Camera mainCamera)
    {
        var root = LessonUi.Fill(canvas, "Menu");
        root.GameObject.AddComponent<Image>().Color = new Color(0.03f, 0.04f, 0.07f, 0.72f);
        // The menu starts fully transparent and nothing in this method raises the alpha, so
        // showing it takes a raised alpha as well as an active root.
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var menu = root.GameObject.AddComponent<UIInGameMenu>();
        menu.MainCamera = mainCamera;
        menu.UICamera = MenuCamera(engine, root.Transform);

        var panel = LessonUi.Image(root.Transform, "Panel", LessonUi.Panel, s_middle, Vector2.Zero, new Vector2(1180f, 620f), 22f);
        menu.Title = LessonUi.Text(panel.Transform, "Title", UIInGameMenu.MainTitle, 48f, LessonUi.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(600f, 60f));

        var main = LessonUi.Fill(panel.Transform, "MainContainer");
        // One entry per button, from top to bottom. The click actions take the menu as a parameter
        // and capture nothing; the loop below supplies the menu.
        var buttons = new (string Name, string Caption, Color Color, Action<UIInGameMenu> Click)[]
        {
            (ResumeButtonName, "RESUME", LessonUi.Accent, static m => m.Resume()),
            (RestartButtonName, "RESTART", LessonUi.Quiet, static m => m.RestartLevel()),
            (ControlsButtonName, "CONTROLS", LessonUi.Quiet, static m => m.OpenControls()),
            (SettingsButtonName, "SETTINGS", LessonUi.Quiet, static m => m.OpenConfigMenu()),
            (QuitButtonName, "QUIT TO MENU", new Color(0.62f, 0.22f, 0.2f), static m => m.Quit()),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, color, click) = buttons[i];
            // The offset falls by 84 per button: 150, 66, -18, -102, -186. With a height of 70
            // that leaves 14 between buttons, and a sixth would sit at -270.
            var button = LessonUi.Button(main.Transform, name, caption, color, s_middle, new Vector2(0f, 150f - i * 84f), new Vector2(380f, 70f), 28f);
            // The click variable is declared inside the loop body, so each listener keeps its own
            // action rather than sharing the last one.
            button.OnClick.AddListener(() => click(menu));
            if (name == RestartButtonName) menu.RestartButton = button;
            // Resume becomes the first button of the root's NavigationPanel; the panel is added
            // only when that entry comes up.
            if (name == ResumeButtonName) root.GameObject.AddComponent<NavigationPanel>().First = button;
        }
        LessonUi.Text(main.Transform, "Keys", "Esc or pad B resumes  ·  arrows and Enter choose  ·  F1 shows the controls while driving", 16f, new Color(0.72f, 0.76f, 0.85f),
            new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(700f, 24f), display: false);
        menu.MainContainer = main.GameObject;

        var controls = LessonUi.Fill(panel.Transform, ControlsPageName);
        // The assignment replaces the offset BuildControls chose (zero) and lowers the page by 40,
        // away from the title and the back button at the panel's top.
        SettingsPanels.BuildControls(controls.Transform).GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -40f);
        menu.ControlChangeContainer = controls.GameObject;

        var config = LessonUi.Fill(panel.Transform, "ConfigMenuContainer");
        // BuildMain sets its own offset of -10; it is overwritten, not added to, so both pages end
        // at -40. None of the three containers is hidden here: which one shows is left to the
        // menu.
        SettingsPanels.BuildMain(config.Transform).GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -40f);
        menu.ConfigMenuContainer = config.GameObject;

        // The button hangs on the panel, not inside a page, so one button can serve both the
        // controls and the settings. The menu gets a reference to it because hiding a page does
        // not hide it.
        var back = LessonUi.Button(panel.Transform, MenuBackButtonName, "BACK", LessonUi.Quiet, new Vector2(0f, 1f), new Vector2(100f, -44f), new Vector2(160f, 54f), 24f);
        back.OnClick.AddListener(menu.OpenMain);
        menu.BackButton = back;

        // The root is switched off last, once its children and references are in place. The camera
        // below it goes inactive with it.
        root.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>Offline the city is not drawn behind the menu; this camera clears the screen instead (it looks at nothing, far below the world).</summary>
    private static GameObject MenuCamera(GameEngine engine, Transform parent)
    {
        var go = new GameObject(engine, "UICamera");
        go.Transform.SetParent(parent, worldPositionStays: false);
        // This sets the world position after parenting, so the camera lands at -10,000 wherever
        // the canvas stands.
        go.Transform.Position = new Vector3(0f, -10_000f, 0f);
        // The view points straight down, so Z serves as the up direction; the usual Y would be
        // parallel to the view and leave the roll undefined.
        go.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var camera = go.AddComponent<Camera>();
        camera.DrawSky = false;
        camera.FarClipPlane = 1f;
        camera.Depth = -10f;
        camera.BackgroundColor = new Color(0.07f, 0.09f, 0.13f);
        return go;
    }

    private static GameObject HelpPanel(Transform canvas)
    {
        var panel = LessonUi.Image(canvas, HelpPanelName, new Color(0.06f, 0.07f, 0.1f), s_middle, new Vector2(0f, -14f), new Vector2(700f, 600f), 20f);
        // The panel's image ignores the pointer, so it does not block clicks meant for what lies
        // behind it.
        panel.RaycastTarget = false;
        LessonUi.Text(panel.Transform, "Title", "CONTROLS", 30f, LessonUi.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(600f, 40f));
        // Anchor and pivot are both at the top centre, so the list runs from 56 to 536 below the
        // top of the 600 high panel and leaves 64 for the closing line. The height given to
        // KeyList has to match this box.
        var list = LessonUi.Box(panel.Transform, "List", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(640f, 480f), new Vector2(0.5f, 1f));
        SettingsPanels.KeyList(list.Transform, rebinder: null, 480f);
        LessonUi.Text(panel.Transform, "Close", "F1 closes  ·  change the keys in Pause > Controls", 15f, new Color(0.72f, 0.76f, 0.85f),
            new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(640f, 22f), display: false);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
