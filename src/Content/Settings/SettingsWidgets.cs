using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Content.Settings;

/// <summary>The settings screens' pieces: a labelled row, option pills in a group, a slider, a switch.</summary>
internal static class SettingsWidgets
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Color Off = new(0.2f, 0.23f, 0.31f, 1f);
    public static readonly Color Dim = new(0.72f, 0.76f, 0.85f);

    /// <summary>A row of the panel: its caption at the left; the returned box holds the row's widgets, from x = 0.</summary>
    public static RectTransform Row(Transform parent, string name, string caption, float y, float captionWidth = 230f)
    {
        var row = LessonUi.Box(parent, name, TopLeft, new Vector2(0f, y), new Vector2(900f, 48f), new Vector2(0f, 1f));
        LessonUi.Text(row.Transform, "Caption", caption, 22f, Dim, new Vector2(0f, 0.5f), new Vector2(captionWidth / 2f, 0f),
            new Vector2(captionWidth, 40f), display: true, TextAnchor.MiddleLeft);
        var body = LessonUi.Box(row.Transform, "Options", new Vector2(0f, 0.5f), new Vector2(captionWidth, 0f), new Vector2(900f - captionWidth, 48f), new Vector2(0f, 0.5f));
        return body;
    }

    /// <summary>Option pills, one per (value, caption), in an exclusive group on <paramref name="body"/>; their object names are the values.</summary>
    public static void Options(RectTransform body, float width, params (int Value, string Caption)[] options)
    {
        body.GameObject.AddComponent<ToggleGroup>();
        var group = body.GameObject.GetComponent<ToggleGroup>();
        for (int i = 0; i < options.Length; i++)
        {
            var (value, caption) = options[i];
            var toggle = Pill(body.Transform, value.ToString(System.Globalization.CultureInfo.InvariantCulture), caption,
                new Vector2(i * (width + 10f) + width / 2f, 0f), new Vector2(width, 42f));
            toggle.Group = group;
        }
    }

    /// <summary>A pill that lights up while on; the chosen one keeps its colour though it cannot be clicked again.</summary>
    public static Toggle Pill(Transform parent, string name, string caption, Vector2 position, Vector2 size, float fontSize = 20f)
    {
        var face = LessonUi.Image(parent, name, Off, new Vector2(0f, 0.5f), position, size, 12f);
        var on = LessonUi.Image(face.Transform, "On", LessonUi.Accent, Middle, Vector2.Zero, size, 12f);
        on.RaycastTarget = false;
        LessonUi.Text(face.Transform, "Label", caption, fontSize, LessonUi.Ink, Middle, Vector2.Zero, size);
        var toggle = face.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Graphic = on;
        var colors = ColorBlock.Default;
        colors.Disabled = Color.White;
        toggle.Colors = colors;
        on.Enabled = false;
        var engine = parent.GameObject.Engine;
        face.GameObject.AddComponent<Game.Ui.UIButtonSound>().Sound = engine.Resources.Load<AudioClip>(LessonUi.ClickSound);
        return toggle;
    }

    public static Slider Slider(RectTransform body, string name, float width)
    {
        var slider = UiFactory.CreateSlider(body.Transform, name);
        slider.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, 30f));
        return slider;
    }

    public static Label Value(RectTransform body, string name, float x) =>
        LessonUi.Text(body.Transform, name, "", 20f, LessonUi.Ink, new Vector2(0f, 0.5f), new Vector2(x + 130f, 0f), new Vector2(260f, 30f),
            display: false, alignment: TextAnchor.MiddleLeft);

    /// <summary>The dark rounded panel of a settings screen, centred.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var image = LessonUi.Image(parent, name, LessonUi.Panel, Middle, position, size, 22f);
        return image.RectTransform;
    }
}
