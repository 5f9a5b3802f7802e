/*
 * Lays out the showcase's user interface from code, starting at AddWidgets, which the scene's
 * Build calls last. The main panel is a single column: a cursor y starts near the top and is
 * handed by reference through the Add methods, each of which places its widgets and leaves y at
 * the top of the next row. Row places a widget and moves the cursor, while At only places, so
 * widgets sharing a line use At for all but the one that closes it. The paint panel and the street
 * sign stand outside that column. Widgets react through listeners added here, and two small
 * components refresh the axes text and the fills on every update.
 */
using System.Globalization;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;

namespace Lanecraft.Content;

/// <summary>The widget half of the Showcase: a panel with every widget, every rich-text tag, and a label standing in the street.</summary>
public static partial class ShowcaseScene
{
    /// <summary>
    /// The doubled backslash is a single one in the string, standing directly before the bracket
    /// that follows it.
    /// </summary>
    private const string RichTextSample =
        "<b>bold</b> <i>italic</i> <b><i>both</i></b> <color=#FFE07A>gold</color> <color=#4FC3F7AA>see-through</color> " +
        "<color=red>red</color> <size=70%>small</size> <size=34>big</size> x<voffset=0.4em>up</voffset> " +
        "<font=\"futurademic SDF\">DISPLAY</font> \\<not a tag> <wobble>";

    private const string BadgeSample =
        "<voffset=-0.25em><b><size=180%><font=\"futurademic SDF\" material=\"futurademic Popup\">+25XP</font></size></b></voffset> NICE PARKING";

    private const string SpeedSample = "<size=120%><font=\"futurademic SDF\" material=\"futurademic Popup\">88</font></size> <i>kmh</i>";

    static partial void AddWidgets(GameEngine engine, Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(engine, "Widgets Canvas", CanvasRenderMode.ScreenSpace, sortingOrder: 10);
        var panel = UiFactory.CreateImage(canvas.Transform, "Panel", UiFactory.PanelColor, 16f);
        panel.OutlineWidth = 2f;
        panel.OutlineColor = new Color(1f, 1f, 1f, 0.15f);
        // The height of 688 is provisional; it is replaced once all rows are placed and y is
        // known.
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(470f, 688f));
        var p = panel.Transform;
        // Offsets count from the panel's top edge and go negative downwards.
        float y = -14f;

        var title = Row(UiFactory.CreateLabel(p, "Title", "<font=\"futurademic SDF\">WIDGETS</font>", 34f), ref y, 40f);
        title.Color = UiFactory.AccentColor;

        var rich = Row(UiFactory.CreateLabel(p, "Rich Text", RichTextSample, 20f, TextAnchor.UpperLeft), ref y, 56f);
        rich.Color = Color.White;
        var badge = Row(UiFactory.CreateLabel(p, "Badge", BadgeSample, 22f), ref y, 44f);
        badge.Color = Color.White;
        var speed = Row(UiFactory.CreateLabel(p, "Speed", SpeedSample, 24f), ref y, 34f);
        speed.Color = Color.White;

        AddButtons(p, ref y);
        AddToggles(p, ref y);
        AddSliderAndFills(p, ref y);
        AddScrollAndInput(p, ref y);
        AddGroupedPanel(p, ref y);
        var axes = Row(UiFactory.CreateLabel(p, "Axes", "", 18f), ref y, 24f);
        axes.Color = new Color(0.8f, 0.85f, 0.9f);
        // The label is created empty; the readout fills it on its first update.
        axes.GameObject.AddComponent<AxesReadout>().Target = axes;
        // After the last row y already includes a gap of 8, so adding 6 leaves 14 below it, the
        // same as above the title. With the present rows y ends at -614 and the panel becomes 620
        // high.
        panel.RectTransform.SizeDelta = new Vector2(470f, -y + 6f);
        AddPaintPanel(canvas.Transform);
        AddWorldLabel(engine);
    }

    /// <summary>A colour picker painting a swatch, in the top-right corner.</summary>
    private static void AddPaintPanel(Transform canvas)
    {
        var panel = UiFactory.CreateImage(canvas, "Paint Panel", UiFactory.PanelColor, 16f);
        panel.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-16f, -16f), new Vector2(268f, 300f));
        var title = UiFactory.CreateLabel(panel.Transform, "Title", "<font=\"futurademic SDF\">PAINT</font>", 26f);
        title.Color = UiFactory.AccentColor;
        At(title, -10f, 34f, 16f, 150f);
        var swatch = UiFactory.CreateImage(panel.Transform, "Swatch", new Color(0.85f, 0.2f, 0.2f), 8f);
        swatch.OutlineWidth = 2f;
        swatch.OutlineColor = Color.White;
        At(swatch, -12f, 30f, 196f, 56f);
        // The picker starts from the swatch's own colour, so the two agree before the first change
        // event.
        var picker = UiFactory.CreateColorPicker(panel.Transform, "Picker", swatch.Color);
        At(picker, -54f, 220f, 16f, 236f);
        picker.OnValueChanged.AddListener(c => swatch.Color = c);
    }

    private const float Gap = 8f;

    /// <summary>Places a widget as the next row of the panel, <paramref name="height"/> tall, and moves below it.</summary>
    private static T Row<T>(T widget, ref float y, float height, float left = 16f, float width = 438f) where T : Component
    {
        At(widget, y, height, left, width);
        // A 40 high row placed at -14 moves y to -62, which is the top of the next row.
        y -= height + Gap;
        return widget;
    }

    /// <summary>Places a widget with its top-left corner at (<paramref name="left"/>, <paramref name="top"/>) of the panel.</summary>
    private static T At<T>(T widget, float top, float height, float left, float width) where T : Component
    {
        // The widget's object must carry a RectTransform; the ! does not guard against a missing
        // one.
        var rt = widget.GetComponent<RectTransform>()!;
        rt.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(left, top), new Vector2(width, height));
        return widget;
    }

    private static void AddButtons(Transform p, ref float y)
    {
        // The listener below captures this local, so the count lives on between clicks after the
        // method has returned.
        var clicks = 0;
        var counter = UiFactory.CreateLabel(p, "Clicks", "no clicks yet", 20f);
        counter.Color = Color.White;
        var button = UiFactory.CreateButton(p, "Button", "PRESS");
        var disabled = UiFactory.CreateButton(p, "Disabled Button", "LOCKED");
        disabled.Interactable = false;
        // Three widgets share this line. The first two must be placed with At before Row moves y,
        // or they would drop to the next line.
        At(button, y, 44f, 16f, 140f);
        At(disabled, y, 44f, 166f, 140f);
        Row(counter, ref y, 44f, 316f, 140f);
        button.OnClick.AddListener(() =>
        {
            clicks++;
            // Only a count of one is singular: 1 gives "click", 0 or 2 would give "clicks".
            counter.Text = string.Create(CultureInfo.InvariantCulture, $"<b>{clicks}</b> click{(clicks == 1 ? "" : "s")}");
        });
    }

    private static void AddToggles(Transform p, ref float y)
    {
        var groupObject = UiFactory.CreateRect(p, "Gear Toggles");
        var group = groupObject.GameObject.AddComponent<ToggleGroup>();
        string[] names = ["Drive", "Neutral", "Reverse"];
        for (int i = 0; i < names.Length; i++)
        {
            // The three gears share one group and only the first starts on; the ABS toggle below
            // gets no group, so it switches independently of them.
            var t = UiFactory.CreateToggle(p, names[i], names[i], isOn: i == 0, group);
            // Columns start at 16, 136 and 256, 4 apart at a width of 116; ABS takes the next one
            // at 376 and closes the row.
            At(t, y, 32f, 16f + i * 120f, 116f);
        }
        var assist = UiFactory.CreateToggle(p, "ABS", "ABS", isOn: true);
        Row(assist, ref y, 32f, 376f, 80f);
    }

    private static void AddSliderAndFills(Transform p, ref float y)
    {
        var slider = UiFactory.CreateSlider(p, "Volume", 0f, 100f, 60f);
        slider.WholeNumbers = true;
        var value = UiFactory.CreateLabel(p, "Volume Value", "60", 20f);
        value.Color = Color.White;
        // The listener runs on changes, so the label's initial "60" has to be kept equal to the
        // slider's start value by hand.
        slider.OnValueChanged.AddListener(v => value.Text = v.ToString("0", CultureInfo.InvariantCulture));
        At(slider, y, 28f, 16f, 300f);
        Row(value, ref y, 28f, 326f, 60f);

        var bar = UiFactory.CreateImage(p, "Progress", UiFactory.AccentColor, 8f);
        bar.Type = ImageType.Filled;
        // Only a starting value: the FillSweep added at the end of this method overwrites it on
        // each update, and the ring's 0.7 likewise.
        bar.FillAmount = 0.65f;
        var track = UiFactory.CreateImage(p, "Progress Track", new Color(1f, 1f, 1f, 0.18f), 8f);
        // The track is created after the bar and would be drawn over it; taking over the bar's
        // sibling index puts it behind.
        track.Transform.SetSiblingIndex(bar.Transform.GetSiblingIndex());
        At(track, y, 16f, 16f, 300f);
        At(bar, y, 16f, 16f, 300f);

        var ring = UiFactory.CreateImage(p, "Radial", new Color(0.3f, 0.85f, 0.5f), 0f);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0.7f;
        // The slider row has already moved y, so y + 20 reaches back up into that row. At 400 the
        // ring starts to the right of the value label, which ends at 386.
        At(ring, y + 20f, 48f, 400f, 48f);

        var picture = UiFactory.CreateImage(p, "Picture", Color.White);
        picture.Sprite = StripedTexture();
        picture.Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);
        At(picture, y + 18f, 44f, 340f, 44f);
        // The bar, ring and picture were all placed with At, so the row is closed by hand with the
        // bar's height of 16.
        y -= 16f + Gap;
        ring.GameObject.AddComponent<FillSweep>().Target = ring;
        bar.GameObject.AddComponent<FillSweep>().Target = bar;
    }

    private static void AddScrollAndInput(Transform p, ref float y)
    {
        var scroll = UiFactory.CreateScrollView(p, "Lessons", new Vector2(430f, 0f));
        scroll.Horizontal = false;
        var list = scroll.Content!.GameObject.AddComponent<LayoutGroup>();
        list.FitContent = true;
        list.StretchChildren = true;
        list.PaddingLeft = 10f;
        // The twelve labels come to 360 in height against the 90 shown, so the list has something
        // to scroll.
        const float rowHeight = 30f, rowsShown = 3f;
        for (int i = 0; i < 12; i++)
        {
            // Every third lesson from the first gets three stars: lessons 1, 4, 7 and 10.
            var row = UiFactory.CreateLabel(scroll.Content.Transform, "Lesson " + i,
                string.Create(CultureInfo.InvariantCulture, $"Lesson <b>{i + 1}</b>  <color=#FFE07A>{(i % 3 == 0 ? "***" : "*")}</color>"), 20f);
            row.Color = Color.White;
            // Only the height is set here; the width is left to the layout group, which stretches
            // its children.
            row.RectTransform.SizeDelta = new Vector2(0f, rowHeight);
        }
        // Whole rows only, inside the viewport's 4 px inset all round.
        Row(scroll, ref y, rowHeight * rowsShown + 8f);

        var greeting = UiFactory.CreateLabel(p, "Greeting", "Type a name and press Enter", 20f);
        greeting.Color = Color.White;
        var input = UiFactory.CreateTextInput(p, "Name", "Your name", characterLimit: 16);
        // The label parses its text as rich text, so the typed name goes through SanitizeName and
        // then Escape before it is put between the bold tags. Escaping has to come last, as it
        // prepares the final characters for the parser.
        input.OnEndEdit.AddListener(text =>
            greeting.Text = "Hello, <b>" + RichText.Escape(RichText.SanitizeName(text)) + "</b>");
        At(input, y, 40f, 16f, 200f);
        Row(greeting, ref y, 40f, 226f, 230f);
    }

    private static void AddGroupedPanel(Transform p, ref float y)
    {
        var box = UiFactory.CreateImage(p, "Faded Group", new Color(0f, 0f, 0f, 0.3f), 10f);
        // The group sits on the box, and the button and note are created beneath it, so both come
        // under its alpha and interactable settings. The button's own Interactable is left
        // untouched, unlike the locked one in AddButtons.
        var group = box.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        group.Interactable = false;
        Row(box, ref y, 48f);
        var inner = UiFactory.CreateButton(box.Transform, "Grouped Button", "IN A LOCKED GROUP");
        // The insets divide the 438 wide box: the button spans 8 to 238 and the note 250 to 430.
        inner.GetComponent<RectTransform>()!.Stretch(8f, 6f, 200f, 6f);
        var note = UiFactory.CreateLabel(box.Transform, "Note", "<i>alpha 0.5, not interactable</i>", 18f);
        note.Color = Color.White;
        note.RectTransform.Stretch(250f, 0f, 8f, 0f);
    }

    /// <summary>A label on a board in the street, seen through the main camera.</summary>
    private static void AddWorldLabel(GameEngine engine)
    {
        var canvas = UiFactory.CreateCanvas(engine, "Street Sign Canvas", CanvasRenderMode.WorldSpace);
        // The root is looked up by name, so this must match the name given in the scene's Build,
        // which creates it before the widgets. Without a root the canvas stays unparented and the
        // position below counts in world space.
        var root = engine.Find("Showcase");
        if (root is not null) canvas.Transform.SetParent(root.Transform, false);
        canvas.Transform.LocalPosition = new Vector3(1.5f, 4.2f, 6f);
        canvas.Transform.LocalScale = new Vector3(0.01f);
        // At the scale of 0.01 this canvas of 360 by 110 is 3.6 by 1.1 units in the street.
        canvas.RectTransform.SizeDelta = new Vector2(360f, 110f);
        var board = UiFactory.CreateImage(canvas.Transform, "Board", new Color(0.1f, 0.35f, 0.75f, 0.9f), 18f);
        board.OutlineWidth = 5f;
        board.OutlineColor = Color.White;
        board.RectTransform.Stretch();
        var text = UiFactory.CreateLabel(board.Transform, "Sign Text", "<font=\"futurademic SDF\" material=\"futurademic Popup\">LANECRAFT</font>\n<size=60%>driving school</size>", 44f, TextAnchor.MiddleCenter);
        text.Color = Color.White;
        text.RectTransform.Stretch(10f, 6f, 10f, 6f);
    }

    private static Texture StripedTexture()
    {
        var tex = new Texture("Showcase Stripes", 32, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // Integer division groups x + y into diagonal bands of six: sums 0 to 5 are
                // yellow, 6 to 11 dark, 12 to 17 yellow again.
                bool stripe = ((x + y) / 6) % 2 == 0;
                tex.SetPixel(x, y, stripe ? new Color(1f, 0.85f, 0.2f) : new Color(0.1f, 0.1f, 0.1f));
            }
        }
        return tex;
    }

    /// <summary>Shows the driving axes and the tilt, to see the keyboard and gamepad smoothing at work.</summary>
    private sealed class AxesReadout : Component
    {
        /// <summary>
        /// NaN equals nothing, not even itself, so the first update cannot match and always writes
        /// the text.
        /// </summary>
        private float m_vertical = float.NaN;
        private float m_horizontal = float.NaN;

        public Label? Target { get; set; }

        protected override void OnUpdate()
        {
            if (Target is null) return;
            var input = Engine.Input;
            float v = input.GetAxis(InputSystem.VerticalAxis), h = input.GetAxis(InputSystem.HorizontalAxis);
            // Exact comparison is meant here: while both axes hold the same values, no new string
            // is built and the label is left alone.
            if (v == m_vertical && h == m_horizontal) return;
            m_vertical = v;
            m_horizontal = h;
            Target.Text = string.Create(CultureInfo.InvariantCulture,
                $"Vertical <b>{v:0.00}</b>   Horizontal <b>{h:0.00}</b>   tilt x <b>{input.Acceleration.X:0.00}</b>  <i>(arrows, WASD)</i>");
        }
    }

    /// <summary>Sweeps an image's fill amount up and round, to show fills move.</summary>
    private sealed class FillSweep : Component
    {
        public Image? Target { get; set; }

        protected override void OnUpdate()
        {
            if (Target is null) return;
            // A quarter turn per second of unscaled time makes a sweep of 4 seconds that then
            // restarts: at 5 s, 1.25 % 1 gives 0.25. The arithmetic is in double and narrowed
            // last, so the fraction stays smooth in a long run.
            Target.FillAmount = (float)(Time.UnscaledTime * 0.25 % 1.0);
        }
    }
}
