/*
 * Builds the widget trees of the report page, its list rows and the replay screen, and wires the
 * parts into UIReportPage, UIReportRow and UIReplay, which hold the references. Register must run
 * before BuildPage, because the page loads the row template by name. BuildReplay also comes before
 * BuildPage, which takes the finished replay as an argument. Labels whose text depends on the
 * drive are created empty.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Report;

namespace Lanecraft.Content.Lessons;

/// <summary>
/// The result screen's REPORT page (the map on the left, the judgements on the right) and the replay's screen
/// (a bar with the fault on top, the timeline along the bottom, the city in between), and the list's row template.
/// </summary>
public static class ReportScreens
{
    public const string RowTemplateName = "UI/ReportRow";
    public const string ReportPageName = "ReportPage";
    public const string ReplayName = "Replay";
    /// <summary>
    /// Shared by the page's and the replay's back buttons, so a search by this name has to start
    /// from the right screen's root.
    /// </summary>
    public const string BackButtonName = "ReportBack";
    public const string ReplayButtonName = "ReplayButton";
    /// <summary>
    /// Also sets the width of the list's content in BuildPage, so the two change together.
    /// </summary>
    public static readonly Vector2 RowSize = new(612f, 58f);

    private static readonly Color PageColor = new(0.07f, 0.085f, 0.12f, 1f);
    private static readonly Color Dim = new(0.72f, 0.76f, 0.84f);

    /// <summary>
    /// Registers BuildRow as the template's factory; BuildPage loads it back under the same name.
    /// </summary>
    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate(new Template(RowTemplateName, BuildRow));

    /// <summary>
    /// The page is returned inactive with its references set; the caller opens it through
    /// page.Open. The covers object and the replay are stored on the page, not built or changed
    /// here.
    /// </summary>
    public static UIReportPage BuildPage(GameEngine engine, Transform parent, GameObject covers, UIReplay replay)
    {
        var root = LessonUi.Fill(parent, ReportPageName);
        var back = root.GameObject.AddComponent<Image>();
        back.Color = PageColor;
        var page = root.GameObject.AddComponent<UIReportPage>();
        page.Covers = covers;
        page.Replay = replay;
        var t = root.Transform;
        var topLeft = new Vector2(0f, 1f);
        page.Title = LessonUi.Text(t, "Title", "", 40f, LessonUi.Ink, topLeft, new Vector2(330f, -46f), new Vector2(580f, 56f), alignment: TextAnchor.MiddleLeft);
        page.Summary = LessonUi.Text(t, "Summary", "", 20f, Dim, topLeft, new Vector2(330f, -82f), new Vector2(580f, 28f), display: false, alignment: TextAnchor.MiddleLeft);
        page.Back = LessonUi.Button(t, BackButtonName, "BACK", LessonUi.Quiet, new Vector2(1f, 1f), new Vector2(-110f, -52f), new Vector2(170f, 60f), 26f);

        // The frame is 12 units larger than the map centred in it, which leaves a border of 6 on
        // each side: (548 - 536) / 2.
        var mapFrame = LessonUi.Image(t, "MapFrame", new Color(1f, 1f, 1f, 0.08f), topLeft, new Vector2(310f, -384f), new Vector2(548f, 548f), 10f);
        mapFrame.RaycastTarget = false;
        page.Map = LessonUi.Image(mapFrame.Transform, "Map", Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(536f, 536f));
        page.Map.RaycastTarget = false;
        Legend(t);

        var list = LessonUi.Image(t, "List", new Color(1f, 1f, 1f, 0.04f), new Vector2(1f, 1f), new Vector2(-346f, -400f), new Vector2(652f, 564f), 12f);
        // The scroll parts nest as list, viewport, content: the viewport's mask clips the rows,
        // and the content is what moves. Both must be assigned to the ScrollRect below.
        var scroll = list.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var viewport = UiFactory.CreateRect(list.Transform, "Viewport").Stretch(8f, 8f, 8f, 8f);
        viewport.GameObject.AddComponent<RectMask>();
        var content = UiFactory.CreateRect(viewport.Transform, "Content");
        // Anchor and pivot are both at the top centre, so the content grows downwards from the
        // viewport's top edge. It starts with no height because FitContent sizes the column to its
        // rows. Its width is 612 + 8 = 620, inside the 652 - 2 * 8 = 636 of the viewport.
        content.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowSize.X + 8f, 0f));
        var column = content.GameObject.AddComponent<LayoutGroup>();
        column.Axis = LayoutAxis.Vertical;
        column.Spacing = 6f;
        column.PaddingTop = 4f;
        column.PaddingBottom = 4f;
        column.FitContent = true;
        column.ChildAlignment = TextAnchor.UpperCenter;
        scroll.Viewport = viewport;
        scroll.Content = content;
        page.List = content;
        page.ListScroll = scroll;
        page.RowTemplate = engine.Resources.Load<Template>(RowTemplateName);
        // Deactivated last, once the page has its references; the page stays hidden until it is
        // opened.
        root.GameObject.SetActive(false);
        return page;
    }

    /// <summary>What the map's marks mean, under the map.</summary>
    private static void Legend(Transform page)
    {
        (string Text, Color Color, float Corner)[] keys =
        [
            ("fault", ReportText.FaultColor, 7f), ("reward", ReportText.RewardColor, 7f), ("notice", ReportText.NoticeColor, 7f),
            ("gate", new Color(0.95f, 0.96f, 1f), 3f), ("finish", new Color(1f, 0.82f, 0.3f), 3f), ("path driven", Game.Report.RouteMapPicture.PathColor, 1f),
        ];
        var bottomLeft = new Vector2(0f, 0f);
        // Centre of the first key; with a step of 92 the six keys stand at 44, 136, 228, 320, 412
        // and 504.
        float x = 44f;
        foreach (var (text, color, corner) in keys)
        {
            // A corner of 7 turns a 14 by 14 key into a disc, and 3 leaves a rounded square for
            // gate and finish. The driven path is drawn as a 22 by 5 dash and is recognised by its
            // caption, so a new wording must be changed here as well.
            var size = text == "path driven" ? new Vector2(22f, 5f) : new Vector2(14f, 14f);
            LessonUi.Image(page, "Key_" + text, color, bottomLeft, new Vector2(x, 40f), size, corner).RaycastTarget = false;
            // The 40 is half the label's width of 80, so the text starts 16 to the right of the
            // key's centre.
            LessonUi.Text(page, "KeyText_" + text, text, 16f, Dim, bottomLeft, new Vector2(x + 16f + 40f, 40f), new Vector2(80f, 22f), display: false, alignment: TextAnchor.MiddleLeft);
            x += 92f;
        }
    }

    /// <summary>
    /// Makes one blank row, detached from any parent; whoever instantiates the template places it
    /// and fills its labels. The row's face is both the button's target graphic and the row's
    /// Background, so the two act on one image.
    /// </summary>
    private static GameObject BuildRow(GameEngine engine)
    {
        var rect = new GameObject(engine, "ReportRow").AddComponent<RectTransform>();
        rect.Place(new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, RowSize);
        var face = rect.GameObject.AddComponent<Image>();
        face.CornerRadius = 8f;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var row = rect.GameObject.AddComponent<UIReportRow>();
        row.Background = face;
        var t = rect.Transform;
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        row.When = LessonUi.Text(t, "When", "", 15f, Dim, left, new Vector2(40f, 0f), new Vector2(64f, 24f), display: false, alignment: TextAnchor.MiddleRight);
        row.Dot = LessonUi.Image(t, "Dot", Color.White, left, new Vector2(90f, 0f), new Vector2(12f, 12f), 6f);
        // Lets a click on the dot fall through to the row's own button.
        row.Dot.RaycastTarget = false;
        // Message and figures share one column: the message sits 11 above the row's middle and the
        // figures 13 below it, both within the height of 58.
        row.Text = LessonUi.Text(t, "Text", "", 19f, LessonUi.Ink, left, new Vector2(262f, 11f), new Vector2(324f, 26f), display: false, alignment: TextAnchor.MiddleLeft);
        row.Text.Bold = true;
        row.Figures = LessonUi.Text(t, "Figures", "", 14f, Dim, left, new Vector2(262f, -13f), new Vector2(324f, 20f), display: false, alignment: TextAnchor.MiddleLeft);
        row.Xp = LessonUi.Text(t, "Xp", "", 17f, LessonUi.Ink, right, new Vector2(-170f, 0f), new Vector2(90f, 26f), display: false, alignment: TextAnchor.MiddleRight);
        row.Xp.Bold = true;
        row.Replay = LessonUi.Button(t, ReplayButtonName, "REPLAY", new Color(0.2f, 0.5f, 0.8f), right, new Vector2(-58f, 0f), new Vector2(100f, 38f), 18f);
        return rect.GameObject;
    }

    /// <summary>
    /// Nothing is loaded or registered here, so this can run before Register. The title, moment,
    /// readout, scale and key labels start empty and are reached through the returned UIReplay.
    /// </summary>
    public static UIReplay BuildReplay(Transform parent)
    {
        var root = LessonUi.Fill(parent, ReplayName);
        var replay = root.GameObject.AddComponent<UIReplay>();
        var t = root.Transform;
        var bar = new Color(0.05f, 0.06f, 0.09f, 0.86f);

        var top = UiFactory.CreateImage(t, "TopBar", bar);
        // Anchor and pivot are both on the top edge, so the bar hangs down 72 units, and the texts
        // placed at -36 sit on its middle line. The bottom bar mirrors this from the lower edge.
        top.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(2000f, 72f));
        LessonUi.Text(t, "Caption", "REPLAY", 18f, Dim, new Vector2(0f, 1f), new Vector2(100f, -36f), new Vector2(140f, 30f), display: false);
        replay.Title = LessonUi.Text(t, "Fault", "", 30f, LessonUi.Ink, new Vector2(0f, 1f), new Vector2(470f, -36f), new Vector2(640f, 44f), alignment: TextAnchor.MiddleLeft);
        replay.Back = LessonUi.Button(t, BackButtonName, "BACK", LessonUi.Quiet, new Vector2(1f, 1f), new Vector2(-100f, -36f), new Vector2(160f, 52f), 24f);

        var bottom = UiFactory.CreateImage(t, "BottomBar", bar);
        bottom.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(2000f, 176f));
        var under = new Vector2(0.5f, 0f);
        replay.Moment = LessonUi.Text(t, "Moment", "", 22f, LessonUi.Gold, under, new Vector2(-200f, 148f), new Vector2(520f, 30f), display: false);
        replay.Readout = LessonUi.Text(t, "Readout", "", 22f, LessonUi.Ink, under, new Vector2(260f, 148f), new Vector2(360f, 30f), display: false);
        replay.Again = LessonUi.Button(t, "ReplayAgain", "AGAIN", new Color(0.2f, 0.5f, 0.8f), new Vector2(1f, 0f), new Vector2(-100f, 70f), new Vector2(150f, 52f), 22f);

        // Centred at 68 with a height of 104, the timeline reaches from 16 to 120 above the
        // screen's lower edge. That leaves the top of the 176 high bar for the moment and readout
        // line at 148.
        var timeline = LessonUi.Image(t, "Timeline", Color.White, under, new Vector2(-60f, 68f), new Vector2(960f, 104f), 4f);
        timeline.RaycastTarget = false;
        replay.Timeline = timeline;
        var playhead = UiFactory.CreateImage(timeline.Transform, "Playhead", Color.White);
        // The playhead is a child of the timeline, anchored to its left edge and centred on its
        // own width, so x runs from 0 at the start to 960 at the end. At 118 high it stands out 7
        // above and below the 104 high timeline.
        playhead.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3f, 118f));
        playhead.RaycastTarget = false;
        replay.Playhead = playhead.RectTransform;
        // Anchored to the timeline's top left corner with a negative x, so the label stands to the
        // left of the graph, not over it.
        replay.ScaleTop = LessonUi.Text(timeline.Transform, "ScaleTop", "", 13f, Dim, new Vector2(0f, 1f), new Vector2(-40f, -8f), new Vector2(70f, 18f), display: false, alignment: TextAnchor.MiddleRight);
        replay.Key = LessonUi.Text(t, "Key", "", 15f, Dim, new Vector2(1f, 0f), new Vector2(-180f, 126f), new Vector2(340f, 20f), display: false, alignment: TextAnchor.MiddleRight);
        return replay;
    }
}
