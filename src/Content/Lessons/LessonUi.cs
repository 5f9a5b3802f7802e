/*
 * Small builders that give the lesson screens one look. Box places a rectangle by anchor, pivot,
 * position and size, Image and Text put a graphic or label on such a box, and Button starts from
 * Image and adds the press, the click sound and a caption. Each call creates a new child under the
 * given parent and returns the component the caller is likely to adjust further.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Ui;

namespace Lanecraft.Content.Lessons;

/// <summary>Widget pieces the lesson screens share: colours, fonts, boxes, buttons with a click sound.</summary>
internal static class LessonUi
{
    public static readonly Color Panel = new(0.09f, 0.11f, 0.16f, 0.94f);
    public static readonly Color Tile = new(0.16f, 0.19f, 0.26f, 1f);
    public static readonly Color Accent = new(0.96f, 0.6f, 0.16f);
    public static readonly Color Quiet = new(0.3f, 0.34f, 0.42f);
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color Gold = new(1f, 0.82f, 0.3f);
    /// <summary>
    /// Mostly transparent white, so an empty star place takes on the shade of the tile beneath it.
    /// </summary>
    public static readonly Color Slot = new(1f, 1f, 1f, 0.13f);
    public const string ClickSound = "Sounds/UI/Click";

    /// <summary>
    /// The pivot defaults to the centre, so the position is where the middle of the box goes,
    /// measured from the anchor.
    /// </summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        UiFactory.CreateRect(parent, name).Place(anchor, pivot ?? new Vector2(0.5f, 0.5f), position, size);

    public static RectTransform Fill(Transform parent, string name) => UiFactory.CreateRect(parent, name).Stretch();

    public static Image Image(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, float corner = 0f)
    {
        var rect = Box(parent, name, anchor, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        return image;
    }

    public static Label Text(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        bool display = true, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Box(parent, name, anchor, position, box).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        // The display flag picks both the font family and bold. A caller wanting bold in the text
        // font sets Bold afterwards, as the fault line of the lesson card does.
        label.Font = display ? UiFonts.DisplayFamily : UiFonts.TextFamily;
        label.Bold = display;
        label.Alignment = alignment;
        // Labels let the pointer through, so text lying on a button doesn't swallow its clicks.
        // Without word wrap a long text stays on one line and can run past its box.
        label.RaycastTarget = false;
        label.WordWrap = false;
        return label;
    }

    /// <summary>A rounded button with a centred caption and the interface click.</summary>
    public static Button Button(Transform parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 30f)
    {
        var face = Image(parent, name, color, anchor, position, size, 16f);
        var button = face.GameObject.AddComponent<Button>();
        // The rounded face is the graphic the button tints for its states, and it also takes the
        // pointer hits, since the caption gives them up.
        button.TargetGraphic = face;
        var engine = parent.GameObject.Engine;
        face.GameObject.AddComponent<UIButtonSound>().Sound = engine.Resources.Load<AudioClip>(ClickSound);
        var label = UiFactory.CreateLabel(face.Transform, "Label", caption, fontSize, TextAnchor.MiddleCenter);
        // The caption fills the whole face, so centring its text centres it on the button at
        // whatever size is asked for.
        label.RectTransform.Stretch();
        label.Font = UiFonts.DisplayFamily;
        label.Bold = true;
        label.Color = Ink;
        label.RaycastTarget = false;
        label.WordWrap = false;
        return button;
    }
}
