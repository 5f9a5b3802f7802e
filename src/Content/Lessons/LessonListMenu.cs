/*
 * Builds the lesson list of one city and registers the template for its cards. Register must run
 * before Build, because Build loads the card template by name. Build lays out a title, a hint and
 * a band holding a masked, sideways scrolling view with a pager and two arrows, then hands the
 * content, template and spacing to the SelectLevelBehaviour it returns. BuildButton makes one card
 * and wires its number, stars, history labels, watch button and padlock into the components that
 * drive them. Both sides take their measures from ButtonSize and ButtonGap, so cards and view stay
 * in step.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;

namespace Lanecraft.Content.Lessons;

/// <summary>The lesson list of a city as a menu of the stack, and the lesson button template it is filled from.</summary>
public static class LessonListMenu
{
    public const string ButtonTemplateName = "UI/LevelButton";
    public const string WatchButtonName = "WatchButton";
    public static readonly Vector2 ButtonSize = new(160f, 292f);
    public const float ButtonGap = 18f;
    /// <summary>Cards the list shows at once; the arrows at its ends scroll to the rest.</summary>
    public const int CardsInView = 6;
    /// <summary>
    /// Room on each side of the view for one arrow. The band is widened by two of these.
    /// </summary>
    private const float Gutter = 56f;

    public static void Register(ResourceRegistry resources)
    {
        // Drawn once; every button shows the same pictures.
        var star = LessonPictures.Star("Star");
        var padlock = LessonPictures.Padlock("Padlock");
        // The lambda keeps hold of both textures, so building a card draws no new pictures.
        resources.RegisterTemplate(new Template(ButtonTemplateName, e => BuildButton(e, star, padlock)));
    }

    /// <summary>
    /// The level names the root object and is stored in the menu as its key; the title is just the
    /// text shown.
    /// </summary>
    public static SelectLevelBehaviour Build(GameEngine engine, Transform parent, string level, string title)
    {
        var root = LessonUi.Fill(parent, "LessonList_" + level);
        var menu = root.GameObject.AddComponent<SelectLevelBehaviour>();
        menu.m_level = level;
        menu.UseScreenLighterOnOpen = true;
        menu.UseScreenLighterOnClose = true;

        var top = new Vector2(0.5f, 1f);
        LessonUi.Text(root.Transform, "Title", title, 64f, LessonUi.Ink, top, new Vector2(0f, -110f), new Vector2(1000f, 80f));
        LessonUi.Text(root.Transform, "Hint", "Finish a lesson to unlock the next one · WATCH lets the instructor drive it first", 22f,
            new Color(0.8f, 0.84f, 0.92f), top, new Vector2(0f, -170f), new Vector2(1100f, 36f), display: false);

        // The view holds whole cards; the arrows beside it show there are more and scroll to them.
        float pitch = ButtonSize.X + ButtonGap;
        // With a pitch of 178 the view is 1068 wide, exactly six cards with their gaps, so no card
        // is cut off at rest. The extra 20 in height leaves 10 above and below a card.
        var viewSize = new Vector2(pitch * CardsInView, ButtonSize.Y + 20f);
        var band = LessonUi.Image(root.Transform, "Band", new Color(0.05f, 0.06f, 0.09f, 0.88f), new Vector2(0.5f, 0.5f), new Vector2(0f, -50f),
            new Vector2(viewSize.X + 2f * Gutter, viewSize.Y + 28f), 24f);
        var scroll = band.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var viewport = LessonUi.Box(band.Transform, "Viewport", new Vector2(0.5f, 0.5f), Vector2.Zero, viewSize);
        // Clips the cards that lie outside the view; without it they would be drawn over the
        // arrows and beyond the band.
        viewport.GameObject.AddComponent<RectMask>();
        var content = UiFactory.CreateRect(viewport.Transform, "Content");
        // Anchor and pivot are both at the left middle, so if the content is made wider it grows
        // to the right and the first card keeps its place. It starts at the size of the view.
        content.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, viewSize);
        scroll.Viewport = viewport;
        scroll.Content = content;

        var pager = band.GameObject.AddComponent<Game.Ui.UIScrollPager>();
        pager.Scroll = scroll;
        // One press moves three cards, half a view, so three of the cards seen before stay in
        // sight. Snap is a single pitch, which keeps the resting positions on whole cards; Step
        // should stay a multiple of it.
        pager.Step = pitch * 3f;
        pager.Snap = pitch;
        pager.Back = Arrow(band.Transform, "ScrollBack", "<", new Vector2(0f, 0.5f), new Vector2(Gutter / 2f, 0f));
        pager.Forward = Arrow(band.Transform, "ScrollForward", ">", new Vector2(1f, 0.5f), new Vector2(-Gutter / 2f, 0f));

        menu.Container = content;
        menu.ScrollRect = scroll;
        menu.ButtonTemplate = engine.Resources.Load<Template>(ButtonTemplateName);
        // Must equal the pitch the view and pager are measured in, or cards would drift away from
        // the snap positions.
        menu.ButtonSpacing = new Vector2(pitch, 0f);
        return menu;
    }

    /// <summary>
    /// The width is 44, so an arrow centred in its 56 wide gutter has 6 free on either side.
    /// </summary>
    private static Button Arrow(Transform band, string name, string glyph, Vector2 anchor, Vector2 at) =>
        LessonUi.Button(band, name, glyph, new Color(0.17f, 0.18f, 0.23f), anchor, at, new Vector2(Gutter - 12f, 120f), 40f);

    private static GameObject BuildButton(GameEngine engine, Texture starPicture, Texture padlockPicture)
    {
        var rect = new GameObject(engine, "LevelButton").AddComponent<RectTransform>();
        // Set in by half a gap, so the space is shared between both sides of a card: the first
        // covers 9 to 169 of its 178 pitch, and six cards end 9 short of the view's right edge.
        rect.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(ButtonGap / 2f, 0f), ButtonSize);
        var face = rect.GameObject.AddComponent<Image>();
        face.Color = LessonUi.Tile;
        face.CornerRadius = 20f;
        face.OutlineWidth = 2f;
        face.OutlineColor = new Color(1f, 1f, 1f, 0.12f);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var colors = ColorBlock.Default;
        // Tints the face of a card that can't be pressed; the number's text has its own disabled
        // colour below.
        colors.Disabled = new Color(0.55f, 0.57f, 0.62f, 1f);
        button.Colors = colors;
        rect.GameObject.AddComponent<Game.Ui.UIButtonSound>().Sound = engine.Resources.Load<AudioClip>(LessonUi.ClickSound);
        var level = rect.GameObject.AddComponent<LevelButton>();
        level.DisabledTextColor = new Color(0.5f, 0.53f, 0.6f);

        var t = rect.Transform;
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        level.Number = LessonUi.Text(t, "Number", "1", 72f, LessonUi.Ink, top, new Vector2(0f, -58f), new Vector2(150f, 84f));
        GameObject? s1 = null, s2 = null, s3 = null;
        for (int i = 0; i < 3; i++)
        {
            // Offsets of -42, 0 and 42 from the centre, with the middle star 5 lower than its
            // neighbours.
            var at = new Vector2((i - 1) * 42f, -122f - (i == 1 ? 5f : 0f));
            // The dim slot is made first and the gold star is laid over it at the same spot, so
            // hiding a star leaves its empty place visible. Neither takes pointer hits, which
            // leaves the clicks to the card.
            var slot = LessonUi.Image(t, $"Slot{i + 1}", LessonUi.Slot, top, at, new Vector2(38f, 38f));
            slot.Sprite = starPicture;
            slot.RaycastTarget = false;
            var star = LessonUi.Image(t, $"Star{i + 1}", LessonUi.Gold, top, at, new Vector2(38f, 38f));
            star.Sprite = starPicture;
            star.RaycastTarget = false;
            // The gold stars go to the card from left to right, star1 being the leftmost.
            if (i == 0) s1 = star.GameObject;
            else if (i == 1) s2 = star.GameObject;
            else s3 = star.GameObject;
        }
        level.star1 = s1;
        level.star2 = s2;
        level.star3 = s3;
        LessonUi.Image(t, "Rule", new Color(1f, 1f, 1f, 0.1f), top, new Vector2(0f, -156f), new Vector2(124f, 2f)).RaycastTarget = false;

        var history = rect.GameObject.AddComponent<Game.Report.LessonCardHistory>();
        // These labels start empty and are handed to the history component for its text. It is
        // created before them because the fault label takes its colour from it.
        history.Tries = LessonUi.Text(t, "Tries", "", 15f, new Color(0.86f, 0.89f, 0.95f), top, new Vector2(0f, -176f), new Vector2(152f, 22f), display: false);
        history.FaultCaption = LessonUi.Text(t, "FaultCaption", "", 12f, new Color(0.7f, 0.74f, 0.82f), top, new Vector2(0f, -199f), new Vector2(152f, 18f), display: false);
        history.Fault = LessonUi.Text(t, "Fault", "", 15f, history.FaultColor, top, new Vector2(0f, -218f), new Vector2(152f, 22f), display: false);
        history.Fault.Bold = true;

        // The instructor's drive, for playable lessons; a locked one shows its padlock in the same place.
        var watch = LessonUi.Button(t, WatchButtonName, "WATCH", new Color(0.2f, 0.5f, 0.8f), bottom, new Vector2(0f, 30f), new Vector2(128f, 38f), 20f);
        // Bound to this card's own LevelButton. The watch button is a separate button lying on the
        // card, with its own face and click sound.
        watch.OnClick.AddListener(level.Watch);
        level.WatchButton = watch.GameObject;
        var padlock = LessonUi.Image(t, "Lock", new Color(0.75f, 0.78f, 0.85f, 0.9f), bottom, new Vector2(0f, 34f), new Vector2(34f, 34f));
        padlock.Sprite = padlockPicture;
        padlock.RaycastTarget = false;
        // The padlock overlaps the watch button, so the card should show one of the two at a time.
        level.LockIcon = padlock.GameObject;
        return rect.GameObject;
    }
}
