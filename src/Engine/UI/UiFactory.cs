/*
 * Builds canvases, plain boxes and complete widgets as trees of game objects, returning the
 * component a caller goes on to configure. CreateCanvas makes a root; the other methods hang their
 * result under a parent transform and end up in CreateRect, directly or through CreateImage and
 * CreateLabel. The composite widgets add their parts first, then hand those parts to the
 * controlling component, and set a starting value last. The class holds no state, so position,
 * further sizing and listeners are left to the caller.
 */
using System.Numerics;

namespace Lanecraft.Engine.UI;

/// <summary>Builds ready-made widget trees with sensible looks, for screens written in code.</summary>
public static class UiFactory
{
    /// <summary>
    /// The palette is read while a widget is being built, so AccentColor reaches button faces,
    /// toggle check marks and slider fills alike.
    /// </summary>
    public static Color PanelColor => new(0.12f, 0.14f, 0.18f, 0.92f);
    public static Color AccentColor => new(1f, 0.88f, 0.48f);
    public static Color FieldColor => new(0.95f, 0.95f, 0.97f);
    public static Color TextColor => new(0.1f, 0.1f, 0.12f);

    /// <summary>
    /// The object gets no parent here, and its transform can serve as the parent argument of the
    /// other methods.
    /// </summary>
    public static Canvas CreateCanvas(GameEngine engine, string name, CanvasRenderMode mode = CanvasRenderMode.ScreenSpace, int sortingOrder = 0)
    {
        var go = new GameObject(engine, name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty UI box under a parent box.</summary>
    public static RectTransform CreateRect(Transform parent, string name)
    {
        // The engine and the layer both come from the parent, so parent must not be null and must
        // already belong to a game object.
        var go = new GameObject(parent.GameObject.Engine, name);
        go.Transform.SetParent(parent, false);
        go.Layer = parent.GameObject.Layer;
        return go.AddComponent<RectTransform>();
    }

    public static Image CreateImage(Transform parent, string name, Color color, float cornerRadius = 0f)
    {
        // No size is set here, so each caller sizes the box through its RectTransform.
        var image = CreateRect(parent, name).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Label CreateLabel(Transform parent, string name, string text, float fontSize = 24f, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = CreateRect(parent, name).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred label filling it.</summary>
    public static Button CreateButton(Transform parent, string name, string text, Color? color = null)
    {
        // A property cannot be a default argument, so null stands for AccentColor. The label keeps
        // TextColor whatever colour is passed, so a dark button needs its label recoloured.
        var image = CreateImage(parent, name, color ?? AccentColor, 10f);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = CreateLabel(image.Transform, "Text", text, 24f, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(8f, 4f, 8f, 4f);
        label.Color = TextColor;
        label.Bold = true;
        return button;
    }

    /// <summary>A box with a check mark and a label to its right; the whole row is pressable.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string text, bool isOn = false, ToggleGroup? group = null)
    {
        var row = CreateRect(parent, name);
        row.SizeDelta = new Vector2(220f, 36f);
        // An invisible image as large as the row gives the pointer something to hit between and
        // beyond the box and the text. Hit tests look at the graphic and the canvas-group alpha,
        // not at the image's own colour.
        var hit = row.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var toggle = row.GameObject.AddComponent<Toggle>();

        var box = CreateImage(row.Transform, "Background", FieldColor, 6f);
        box.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        var check = CreateImage(box.Transform, "Checkmark", AccentColor * new Color(0.8f, 0.6f, 0.1f), 4f);
        // Insets of 6 on each side leave an 18 by 18 mark inside the 30 by 30 box.
        check.RectTransform.Stretch(6f, 6f, 6f, 6f);
        var label = CreateLabel(row.Transform, "Label", text, 22f);
        // The text starts 40 units in: 30 for the box and a gap of 10.
        label.RectTransform.Stretch(40f, 0f, 0f, 0f);
        label.Color = Color.White;

        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.Group = group;
        // The state goes in after the check mark and the group, so a toggle built as on already
        // has both when it is set.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: a track, a fill growing from the left and a round handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f)
    {
        var root = CreateRect(parent, name);
        root.SizeDelta = new Vector2(260f, 28f);
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var slider = root.GameObject.AddComponent<Slider>();

        var track = CreateImage(root.Transform, "Background", new Color(1f, 1f, 1f, 0.25f), 6f);
        // Insets of 9 above and below leave a bar 10 high in the 28 high root; the fill area uses
        // the same insets to lie exactly over it.
        track.RectTransform.Stretch(0f, 9f, 0f, 9f);
        var fillArea = CreateRect(root.Transform, "Fill Area").Stretch(0f, 9f, 0f, 9f);
        var fill = CreateImage(fillArea.Transform, "Fill", AccentColor, 6f);
        // The inset of 12 is half the handle's width of 24. At the default width of 260 the
        // handle's middle runs from 12 to 248, so its edges stop flush with the root. Change both
        // numbers together.
        var handleArea = CreateRect(root.Transform, "Handle Slide Area").Stretch(12f, 0f, 12f, 0f);
        var handle = CreateImage(handleArea.Transform, "Handle", Color.White, 12f);
        handle.RectTransform.SizeDelta = new Vector2(24f, 0f);
        handle.OutlineWidth = 2f;
        handle.OutlineColor = new Color(0f, 0f, 0f, 0.35f);

        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        fill.RectTransform.SizeDelta = Vector2.Zero;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        // The range is set before the value, so the value meets the caller's min and max and not
        // the slider's initial ones.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A scroll view: a masked viewport filling it and a content box anchored to the viewport's top-left.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 contentSize)
    {
        var bg = CreateImage(parent, name, new Color(0f, 0f, 0f, 0.25f), 8f);
        // The ScrollRect sits above the content in the tree. UiNavigator climbs the parents of a
        // focused widget to find it and scroll the widget into view, so scrolled widgets belong
        // under Content.
        var scroll = bg.GameObject.AddComponent<ScrollRect>();
        var viewport = CreateRect(bg.Transform, "Viewport").Stretch(4f, 4f, 4f, 4f);
        viewport.GameObject.AddComponent<RectMask>();
        var content = CreateRect(viewport.Transform, "Content");
        // Anchor and pivot are both the top-left corner, so a larger size extends the content
        // right and down. Nothing here fits contentSize to the children; the caller must supply a
        // size that holds them.
        content.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, contentSize);
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A text field: a light rounded box, the typed text and a grey placeholder.</summary>
    public static TextInput CreateTextInput(Transform parent, string name, string placeholder, int characterLimit = 0)
    {
        var bg = CreateImage(parent, name, FieldColor, 8f);
        bg.RectTransform.SizeDelta = new Vector2(300f, 40f);
        bg.OutlineWidth = 1.5f;
        bg.OutlineColor = new Color(0f, 0f, 0f, 0.3f);
        var input = bg.GameObject.AddComponent<TextInput>();
        var hint = CreateLabel(bg.Transform, "Placeholder", placeholder, 22f);
        hint.RectTransform.Stretch(10f, 2f, 10f, 2f);
        hint.Color = new Color(0.45f, 0.45f, 0.5f);
        hint.Italic = true;
        hint.WordWrap = false;
        var text = CreateLabel(bg.Transform, "Text", "", 22f);
        // The same insets and font size as the placeholder make typed text appear where the hint
        // stood.
        text.RectTransform.Stretch(10f, 2f, 10f, 2f);
        text.Color = TextColor;
        text.WordWrap = false;
        input.TargetGraphic = bg;
        input.TextComponent = text;
        input.Placeholder = hint;
        input.CharacterLimit = characterLimit;
        return input;
    }

    /// <summary>A colour picker: a saturation/value square with a ring handle and a hue bar to its right.</summary>
    public static ColorPicker CreateColorPicker(Transform parent, string name, Color color)
    {
        var root = CreateRect(parent, name);
        root.SizeDelta = new Vector2(236f, 200f);
        var picker = root.GameObject.AddComponent<ColorPicker>();

        var square = CreateImage(root.Transform, "Square", Color.White);
        square.RectTransform.AnchorMin = Vector2.Zero;
        square.RectTransform.AnchorMax = new Vector2(0f, 1f);
        square.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // Only the width is fixed; the height follows the root through the anchors. At the root's
        // 236 by 200 this gives a true square, and 12 units remain between it and the 24 wide hue
        // bar.
        square.RectTransform.SizeDelta = new Vector2(200f, 0f);
        var ring = CreateImage(square.Transform, "Handle", Color.Clear, 8f);
        ring.RectTransform.SizeDelta = new Vector2(16f, 16f);
        ring.OutlineWidth = 3f;
        ring.OutlineColor = Color.White;
        // The handle lies over the square, so it must not catch the pointer, or a press on it
        // would miss the square beneath.
        ring.RaycastTarget = false;

        var bar = CreateImage(root.Transform, "Hue", Color.White);
        bar.Sprite = ColorPicker.HueTexture();
        bar.RectTransform.AnchorMin = new Vector2(1f, 0f);
        bar.RectTransform.AnchorMax = Vector2.One;
        bar.RectTransform.Pivot = new Vector2(1f, 0.5f);
        bar.RectTransform.SizeDelta = new Vector2(24f, 0f);
        var notch = CreateImage(bar.Transform, "Handle", Color.Clear, 3f);
        // At 30 wide the notch is 6 wider than the bar, so its outline shows beyond the bar's
        // edges.
        notch.RectTransform.SizeDelta = new Vector2(30f, 8f);
        notch.OutlineWidth = 2f;
        notch.OutlineColor = Color.White;
        notch.RaycastTarget = false;

        picker.Square = square;
        picker.HueBar = bar;
        picker.SquareHandle = ring.RectTransform;
        picker.HueHandle = notch.RectTransform;
        // The colour comes last, once both handles are assigned and can be placed to match it.
        picker.SetColorWithoutNotify(color);
        return picker;
    }
}
