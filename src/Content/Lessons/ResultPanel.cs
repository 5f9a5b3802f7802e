/*
 * Builds the lesson canvas and returns the FinishLayout that holds its parts. The canvas has two
 * branches: the driving controls with the lesson strip, and a layout holding the result panel, the
 * report page and the replay. Components that must work while their widgets are hidden sit on an
 * object above them, such as the canvas. HideWithResult is called after Build and swaps the hidden
 * controls for the whole driving screen.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Report;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;

namespace Lanecraft.Content.Lessons;

/// <summary>
/// The lesson's screen widgets in the gameplay scene: the drive's own strip (lesson number and gates passed),
/// which stands in for the driving controls, and the result panel with its headline, stars or worst faults and
/// the report, restart, menu and next buttons; behind REPORT the report page and its replays.
/// </summary>
public static class ResultPanel
{
    public const string ReportButtonName = "ReportButton";
    public const string RestartButtonName = "RestartButton";
    public const string MenuButtonName = "MenuButton";
    public const string NextButtonName = "NextButton";
    private static readonly Vector2 ButtonSize = new(170f, 70f);

    public static FinishLayout Build(GameEngine engine)
    {
        var canvas = UiFactory.CreateCanvas(engine, "LessonCanvas", sortingOrder: 20);
        var root = canvas.Transform;

        // This object becomes FinishLayout.ControlsTransform below, so whatever is parented to it
        // is hidden together with the strip.
        var controls = LessonUi.Fill(root, "DrivingControls");
        controls.GameObject.AddComponent<CanvasGroup>();
        var strip = LessonUi.Image(controls.Transform, "LessonStrip", new Color(0.06f, 0.07f, 0.1f, 0.7f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(420f, 52f), 26f);
        var status = LessonUi.Text(strip.Transform, "Status", "", 26f, LessonUi.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 48f));
        var lessonStatus = status.GameObject.AddComponent<LessonStatus>();
        lessonStatus.Label = status;
        lessonStatus.Strip = strip.GameObject;
        var banner = LessonUi.Image(controls.Transform, "InstructorBanner", new Color(0.2f, 0.5f, 0.8f, 0.88f), new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(560f, 40f), 20f);
        banner.RaycastTarget = false;
        LessonUi.Text(banner.Transform, "Text", "INSTRUCTOR DRIVING · not graded · any driving key takes over", 18f, LessonUi.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 32f), display: false).Bold = true;
        // The component sits on the controls and not on the banner, so it stays active while the
        // banner it manages is switched off on the next line.
        controls.GameObject.AddComponent<UIInstructorBanner>().Banner = banner.GameObject;
        banner.GameObject.SetActive(false);

        // Parent of the result, the report page and the replay, so the three can be switched
        // together through FinishLayout.Layout.
        var layout = LessonUi.Fill(root, "Layout");
        layout.GameObject.AddComponent<CanvasGroup>();
        var result = LessonUi.Fill(layout.Transform, "Result");
        // Dark and opaque enough that nothing of the city reads through.
        var shade = result.GameObject.AddComponent<Image>();
        shade.Color = new Color(0.02f, 0.03f, 0.05f, 0.62f);

        // Above the panel, clear of the driving screen's buttons along the top.
        Garage.CurrencyBar.Build(result.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 282f));
        // The with expression copies the shared panel colour and makes the copy opaque;
        // LessonUi.Panel itself keeps its alpha.
        var panel = LessonUi.Image(result.Transform, "Panel", LessonUi.Panel with { A = 1f }, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 480f), 28f);
        panel.OutlineWidth = 2f;
        panel.OutlineColor = new Color(1f, 1f, 1f, 0.14f);
        var p = panel.Transform;
        var headline = LessonUi.Text(p, "Headline", "", 46f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(720f, 70f));

        var stars = LessonUi.Fill(p, "Stars").GameObject;
        // One picture serves all three slots and all three stars; the colour given to each image
        // tells them apart.
        var starPicture = LessonPictures.Star("ResultStar", 128);
        var images = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and higher: 120 wide at (0, 22), between two of 96 at
            // (-130, 6) and (130, 6).
            float size = i == 1 ? 120f : 96f;
            var at = new Vector2((i - 1) * 130f, i == 1 ? 22f : 6f);
            // The slot is created before its star at the same place and size, so it lies behind it
            // and shows when the star is hidden. FinishLayout receives the stars and not the
            // slots.
            var slot = LessonUi.Image(stars.Transform, $"Slot{i + 1}", LessonUi.Slot, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
            slot.Sprite = starPicture;
            slot.RaycastTarget = false;
            images[i] = LessonUi.Image(stars.Transform, $"Star{i + 1}", LessonUi.Gold, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
            images[i].Sprite = starPicture;
            images[i].RaycastTarget = false;
        }

        // On the canvas, which is always live, so it hears the lesson end while the panel is still hidden.
        var faults = canvas.GameObject.AddComponent<UIResultFaults>();
        faults.Note = LessonUi.Text(p, "Note", "", 22f, new Color(0.8f, 0.84f, 0.92f), new Vector2(0.5f, 0.5f), new Vector2(0f, -78f), new Vector2(700f, 30f), display: false);
        // Both notes and the fault group start hidden; UIResultFaults holds the references needed
        // to show them.
        faults.Note.GameObject.SetActive(false);
        faults.InstructorNote = LessonUi.Text(p, "InstructorNote", "", 22f, new Color(0.8f, 0.84f, 0.92f), new Vector2(0.5f, 0.5f), new Vector2(0f, 10f),
            new Vector2(680f, 90f), display: false);
        faults.InstructorNote.WordWrap = true;
        faults.InstructorNote.LineSpacing = 1.4f;
        faults.InstructorNote.GameObject.SetActive(false);
        // WorstFaults appends to the list that UIResultFaults already owns, so the component sees
        // the lines without a further assignment.
        faults.Faults = WorstFaults(p, faults.Lines);

        var buttons = LessonUi.Box(p, "Buttons", new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(720f, ButtonSize.Y));
        // The layout group places the buttons, which is why they are created with zero anchors and
        // positions. They appear in the order they are created: report, restart, menu, next.
        var row = buttons.GameObject.AddComponent<LayoutGroup>();
        row.Axis = LayoutAxis.Horizontal;
        row.Spacing = 14f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var b = buttons.Transform;
        var report = LessonUi.Button(b, ReportButtonName, "REPORT", new Color(0.2f, 0.5f, 0.8f), Vector2.Zero, Vector2.Zero, ButtonSize);
        var restart = LessonUi.Button(b, RestartButtonName, "RESTART", LessonUi.Quiet, Vector2.Zero, Vector2.Zero, ButtonSize);
        // The instance is looked up at the moment of the click, and without a GameController the
        // click does nothing.
        restart.OnClick.AddListener(static () => GameController.Instance?.Restart());
        var menu = LessonUi.Button(b, MenuButtonName, "MENU", LessonUi.Quiet, Vector2.Zero, Vector2.Zero, ButtonSize);
        menu.OnClick.AddListener(static () =>
        {
            var lighter = ScreenLighter.Instance;
            // With a live ScreenLighter the load is passed to it as a callback; without one the
            // menu is loaded at once, so the button works either way. IsAlive stands in for the
            // null check, which the compiler cannot see, hence the "!".
            if (lighter.IsAlive()) lighter!.Show(LevelLoader.LoadMainMenu, sound: true);
            else LevelLoader.LoadMainMenu();
        });
        // Gets no listener here; the button is handed to FinishLayout as NextLevelButton.
        var next = LessonUi.Button(b, NextButtonName, "NEXT", LessonUi.Accent, Vector2.Zero, Vector2.Zero, ButtonSize);
        layout.GameObject.AddComponent<NavigationPanel>();

        // The replay is built first because the page keeps a reference to it. The page also
        // receives the result object as the thing it covers.
        var replay = ReportScreens.BuildReplay(layout.Transform);
        var page = ReportScreens.BuildPage(engine, layout.Transform, result.GameObject, replay);
        report.OnClick.AddListener(page.Open);

        // Placed on the canvas, so it stays active whether the controls or the layout are showing.
        var finish = canvas.GameObject.AddComponent<FinishLayout>();
        finish.FinishColor = Color.White;
        finish.LoseColor = new Color(1f, 0.42f, 0.36f);
        finish.Stars = stars;
        finish.Star1 = images[0];
        finish.Star2 = images[1];
        finish.Star3 = images[2];
        finish.ControlsTransform = controls.GameObject;
        finish.Layout = layout.GameObject;
        finish.Text = headline;
        finish.NextLevelButton = next;
        finish.RestartLevelButton = restart;
        return finish;
    }

    /// <summary>The failed panel's heading and three fault lines, each the message, its XP and what the car was doing.</summary>
    private static GameObject WorstFaults(Transform panel, List<FaultLine> lines)
    {
        // Fills the caller's list from top to bottom, one FaultLine per row, and returns the group
        // switched off. The list is appended to and not cleared, so it should arrive empty.
        var group = LessonUi.Fill(panel, "WorstFaults");
        var g = group.Transform;
        LessonUi.Text(g, "Heading", "WORST FAULTS", 18f, new Color(0.72f, 0.76f, 0.84f), new Vector2(0.5f, 1f), new Vector2(0f, -122f), new Vector2(660f, 24f));
        for (int i = 0; i < UIResultFaults.Shown; i++)
        {
            // Rows are 66 apart and 58 high, which leaves a gap of 8: the first is at -172, the
            // second at -238.
            var line = LessonUi.Image(g, $"Fault{i + 1}", new Color(1f, 1f, 1f, 0.05f), new Vector2(0.5f, 1f), new Vector2(0f, -172f - i * 66f), new Vector2(660f, 58f), 10f);
            line.RaycastTarget = false;
            var l = line.Transform;
            var left = new Vector2(0f, 0.5f);
            var text = LessonUi.Text(l, "Text", "", 21f, LessonUi.Ink, left, new Vector2(260f, 11f), new Vector2(480f, 28f), display: false, alignment: TextAnchor.MiddleLeft);
            text.Bold = true;
            var figures = LessonUi.Text(l, "Figures", "", 15f, new Color(0.72f, 0.76f, 0.84f), left, new Vector2(260f, -13f), new Vector2(480f, 20f), display: false, alignment: TextAnchor.MiddleLeft);
            var xp = LessonUi.Text(l, "Xp", "", 20f, ReportText.FaultColor, new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(110f, 28f), display: false, alignment: TextAnchor.MiddleRight);
            xp.Bold = true;
            lines.Add(new FaultLine(line.GameObject, text, figures, xp));
        }
        group.GameObject.SetActive(false);
        return group.GameObject;
    }

    /// <summary>
    /// Hands the whole driving screen to the result panel as the controls it hides while it shows (the lesson's strip
    /// goes with it), so nothing of the drive stands over the panel, the report or a replay.
    /// </summary>
    public static void HideWithResult(FinishLayout result, GameObject drivingScreen)
    {
        // The strip has to move before ControlsTransform is overwritten below, since that property
        // is the reference to it. With worldPositionStays off it keeps its local placement and is
        // laid out afresh under the driving screen. Call this once per screen: a second call with
        // the same one would try to parent it to itself.
        if (result.ControlsTransform is { } strip) strip.Transform.SetParent(drivingScreen.Transform, worldPositionStays: false);
        // The controls made in Build carry a CanvasGroup, so their replacement gets one too; an
        // existing group is kept.
        if (drivingScreen.GetComponent<CanvasGroup>() is null) drivingScreen.AddComponent<CanvasGroup>();
        result.ControlsTransform = drivingScreen;
    }
}
