/*
 * Creates the plain widgets that the driving screen, its dashboard and the free ride HUD are put
 * together from, and holds the anchors and colours they share. The methods build on one another:
 * Rect places a rectangle, Panel puts an image on it, and the discs, buttons and touch pads are
 * made of panels and texts. Nothing is remembered between calls; callers adjust the returned
 * widget afterwards, for instance its pivot or whether it takes presses.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Content.Controls;

/// <summary>Small builders of the driving screen's widgets, in reference pixels of a 1280×720 canvas (y up).</summary>
internal static class DrivingScreenParts
{
    /// <summary>
    /// Anchors are fractions of the parent, so offsets from the right or the top are negative.
    /// TopRight with (-52, -44) puts a centre at (1228, 676) on the reference canvas.
    /// </summary>
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static readonly Color Face = new(0.08f, 0.09f, 0.12f, 0.78f);
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color DarkInk = new(0.08f, 0.09f, 0.12f);
    public static readonly Color Accent = new(0.98f, 0.62f, 0.16f);

    /// <summary>
    /// The pivot is the middle, so position means the widget's centre, not its corner.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiFactory.CreateRect(parent, name).Place(anchor, Middle, position, size);

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 0f)
    {
        // RaycastTarget is left as the image has it; decoration that lies over a control must have
        // it turned off by the caller, or it can catch the presses.
        var image = Rect(parent, name, anchor, position, size).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A round dial face: a circle of the given diameter.</summary>
    public static Image Disc(Transform parent, string name, Vector2 position, float diameter, Color color) =>
        Panel(parent, name, Middle, position, new Vector2(diameter), color, diameter / 2f);

    public static Label Text(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, bool display = true)
    {
        // Placed from the parent's middle; another anchor needs a second Place on the result.
        var label = Rect(parent, name, Middle, position, size).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Font = display ? UiFonts.DisplayFamily : UiFonts.TextFamily;
        label.Bold = true;
        label.Alignment = TextAnchor.MiddleCenter;
        // Captions lie on top of their buttons, so they must let presses through.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded function button with a short caption; its face is the graphic the hub colours.</summary>
    public static Button FunctionButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 position)
    {
        var face = Panel(parent, name, anchor, position, new Vector2(66f, 54f), Color.White, 12f);
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Captions over three letters get the small size to fit the 66 pixel face: "HAZ" is set at
        // 22, "BELT" at 15.
        Text(face.Transform, "Caption", caption, Vector2.Zero, new Vector2(62f, 50f), caption.Length > 3 ? 15f : 22f, DarkInk);
        return button;
    }

    /// <summary>A touch area (invisible, it takes the presses) with a visible pad in it that the control fades and moves.</summary>
    public static (GameObject Area, Image Pad) TouchPad(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, float radius)
    {
        // Adds 30 to each dimension, 15 a side: a pad of 104 by 160 gets a touch area of 134 by
        // 190.
        var area = Panel(parent, name, anchor, position, size + new Vector2(30f), Color.Clear);
        var pad = Panel(area.Transform, "Pad", Middle, Vector2.Zero, size, new Color(0.95f, 0.96f, 1f), radius);
        // Presses belong to the area, so the pad can move or fade without shifting where a touch
        // counts.
        pad.RaycastTarget = false;
        pad.OutlineWidth = 3f;
        pad.OutlineColor = DarkInk;
        Text(pad.Transform, "Caption", caption, Vector2.Zero, size, caption.Length > 2 ? 24f : 44f, DarkInk);
        return (area.GameObject, pad);
    }
}
