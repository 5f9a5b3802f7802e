using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;

namespace Lanecraft.Content.Lessons;

/// <summary>The lesson list of a city as a menu of the stack, and the lesson button template it is filled from.</summary>
public static class LessonListMenu
{
    public const string ButtonTemplateName = "UI/LevelButton";
    public static readonly Vector2 ButtonSize = new(156f, 186f);
    public const float ButtonGap = 22f;

    public static void Register(ResourceRegistry resources)
    {
        // Drawn once; every button shows the same pictures.
        var star = LessonPictures.Star("Star");
        var padlock = LessonPictures.Padlock("Padlock");
        resources.RegisterTemplate(new Template(ButtonTemplateName, e => BuildButton(e, star, padlock)));
    }

    public static SelectLevelBehaviour Build(GameEngine engine, Transform parent, string level, string title)
    {
        var root = LessonUi.Fill(parent, "LessonList_" + level);
        var menu = root.GameObject.AddComponent<SelectLevelBehaviour>();
        menu.m_level = level;
        menu.UseScreenLighterOnOpen = true;
        menu.UseScreenLighterOnClose = true;

        var top = new Vector2(0.5f, 1f);
        LessonUi.Text(root.Transform, "Title", title, 64f, LessonUi.Ink, top, new Vector2(0f, -110f), new Vector2(1000f, 80f));
        LessonUi.Text(root.Transform, "Hint", "Finish a lesson to unlock the next one", 24f, new Color(0.8f, 0.84f, 0.92f), top,
            new Vector2(0f, -170f), new Vector2(1000f, 36f), display: false);

        var band = LessonUi.Image(root.Transform, "Band", new Color(0.05f, 0.06f, 0.09f, 0.55f), new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1180f, 250f), 24f);
        var scroll = band.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var viewport = UiFactory.CreateRect(band.Transform, "Viewport").Stretch(16f, 8f, 16f, 8f);
        viewport.GameObject.AddComponent<RectMask>();
        var content = UiFactory.CreateRect(viewport.Transform, "Content");
        content.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1148f, 234f));
        scroll.Viewport = viewport;
        scroll.Content = content;

        menu.Container = content;
        menu.ScrollRect = scroll;
        menu.ButtonTemplate = engine.Resources.Load<Template>(ButtonTemplateName);
        menu.ButtonSpacing = new Vector2(ButtonSize.X + ButtonGap, 0f);
        return menu;
    }

    private static GameObject BuildButton(GameEngine engine, Texture starPicture, Texture padlockPicture)
    {
        var rect = new GameObject(engine, "LevelButton").AddComponent<RectTransform>();
        rect.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(ButtonGap / 2f, 0f), ButtonSize);
        var face = rect.GameObject.AddComponent<Image>();
        face.Color = LessonUi.Tile;
        face.CornerRadius = 20f;
        face.OutlineWidth = 2f;
        face.OutlineColor = new Color(1f, 1f, 1f, 0.12f);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var colors = ColorBlock.Default;
        colors.Disabled = new Color(0.55f, 0.57f, 0.62f, 1f);
        button.Colors = colors;
        rect.GameObject.AddComponent<Game.Ui.UIButtonSound>().Sound = engine.Resources.Load<AudioClip>(LessonUi.ClickSound);
        var level = rect.GameObject.AddComponent<LevelButton>();
        level.DisabledTextColor = new Color(0.5f, 0.53f, 0.6f);

        var t = rect.Transform;
        level.Number = LessonUi.Text(t, "Number", "1", 76f, LessonUi.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(140f, 90f));
        var starsAt = new Vector2(0.5f, 0f);
        GameObject? s1 = null, s2 = null, s3 = null;
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2((i - 1) * 42f, 38f + (i == 1 ? 6f : 0f));
            var slot = LessonUi.Image(t, $"Slot{i + 1}", LessonUi.Slot, starsAt, at, new Vector2(38f, 38f));
            slot.Sprite = starPicture;
            slot.RaycastTarget = false;
            var star = LessonUi.Image(t, $"Star{i + 1}", LessonUi.Gold, starsAt, at, new Vector2(38f, 38f));
            star.Sprite = starPicture;
            star.RaycastTarget = false;
            if (i == 0) s1 = star.GameObject;
            else if (i == 1) s2 = star.GameObject;
            else s3 = star.GameObject;
        }
        level.star1 = s1;
        level.star2 = s2;
        level.star3 = s3;
        var padlock = LessonUi.Image(t, "Lock", new Color(0.75f, 0.78f, 0.85f, 0.9f), new Vector2(1f, 1f), new Vector2(-26f, -26f), new Vector2(30f, 30f));
        padlock.Sprite = padlockPicture;
        padlock.RaycastTarget = false;
        level.LockIcon = padlock.GameObject;
        return rect.GameObject;
    }
}
