/*
 * Builds the two settings pages that the main menu and the pause menu each place in a container of
 * their own; every call makes new objects, so the menus share no widgets. BuildMain stacks
 * labelled rows, while BuildControls puts switches in a left column and the key list at the right.
 * KeyList also serves the pause menu's help panel, as a read-only list. The code here only lays
 * out widgets and attaches a settings component to each; it does not read or store the chosen
 * values itself.
 */
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Settings;
using static Lanecraft.Content.Settings.SettingsWidgets;

namespace Lanecraft.Content.Settings;

/// <summary>
/// The two settings panels both menus show: graphics, display and sound; and the controls (on-screen scheme,
/// automatic reverse, whether the keyboard drives, and every key and gamepad button with their rebinding).
/// A new setting is one more row.
/// </summary>
public static class SettingsPanels
{
    /// <summary>
    /// Object names of the pages and their widgets. The slider and pill names go to
    /// SettingsWidgets, which uses them as given.
    /// </summary>
    public const string MainPanelName = "MainConfig";
    public const string ControlsPanelName = "ControlsConfig";
    public const string RestoreDefaultsName = "RestoreDefaults";
    public const string UseKeyboardName = "UseKeyboard";
    public const string AutoReverseName = "AutoReverse";
    public const string MusicSliderName = "MusicSlider";
    public const string EffectsSliderName = "EffectsSlider";
    public const string FreeRideMusicName = "FreeRideMusic";
    public const string RenderScaleSliderName = "RenderScaleSlider";
    public const string AllowADName = "AllowAD";

    /// <summary>The schemes offered; each button's object name is its scheme's identifier.</summary>
    public static readonly (string Id, string Caption)[] Schemes = [("Type_1", "ARROWS"), ("Type_2", "WHEEL"), ("Type_3", "TILT")];

    /// <summary>Graphics, display and sound; a box filling <paramref name="parent"/>.</summary>
    public static GameObject BuildMain(Transform parent)
    {
        var box = LessonUi.Box(parent, MainPanelName, Middle, new Vector2(0f, -10f), new Vector2(900f, 470f));
        // Top edge of the next row, measured down from the box's top. Next captures this variable
        // and moves it on with each call, so the order of the calls below is the order on screen.
        float y = 0f;
        RectTransform Next(string name, string caption)
        {
            var row = Row(box.Transform, name, caption, y);
            // Rows are 48 high, so a step of 58 leaves 10 between them. The eighth row starts at
            // -406 and ends at 454 of the box's 470; a ninth would end at 512, so adding one means
            // enlarging the box or tightening the step.
            y -= 58f;
            return row;
        }

        var grade = Next("Graphics", "GRAPHICS");
        // Four pills of 140 with gaps of 10 take 590 of the 670 left beside the caption. Options
        // also puts the ToggleGroup on this box, and the settings component then joins it on the
        // same object.
        Options(grade, 140f, (0, "LOW"), (1, "MEDIUM"), (2, "HIGH"), (3, "ULTRA"));
        grade.GameObject.AddComponent<ConfigQualitySettings>();

        var resolution = Next("Resolution", "RESOLUTION");
        Options(resolution, 140f, (0, "60 %"), (1, "75 %"), (2, "FULL"));
        resolution.GameObject.AddComponent<ConfigResolutionSettings>();

        var fps = Next("FrameRate", "FRAME RATE");
        Options(fps, 140f, (0, "30"), (1, "60"), (2, "120"), (3, "NO LIMIT"));
        fps.GameObject.AddComponent<ConfigFPSSettings>();

        var scale = Next("RenderScale", "RENDER SCALE");
        var scaleSlider = Slider(scale, RenderScaleSliderName, 440f);
        // The label is created empty and handed to the slider's component. Its x of 450 is 10 past
        // the slider's width of 440.
        scaleSlider.GameObject.AddComponent<UIConfigRenderScaleSlider>().ValueLabel = Value(scale, "Value", 450f);

        var display = Next("Display", "DISPLAY");
        // Two pills of 215 and their gap make 440, the same width as the sliders.
        Options(display, 215f, (0, "WINDOW"), (1, "FULL SCREEN"));
        display.GameObject.AddComponent<ConfigWindowModeSettings>();

        var music = Next("Music", "MUSIC");
        Slider(music, MusicSliderName, 440f).GameObject.AddComponent<UIConfigMusicVolumeSlider>();
        Pill(music.Transform, FreeRideMusicName, "IN FREE RIDE", new Vector2(560f, 0f), new Vector2(190f, 40f), 16f).GameObject.AddComponent<UIConfigFreeRideMusicToggle>();

        var effects = Next("Effects", "EFFECTS");
        Slider(effects, EffectsSliderName, 440f).GameObject.AddComponent<UIConfigMusicSFXSlider>();

        var ads = Next("Ads", "ADS");
        Pill(ads.Transform, AllowADName, "SHOW ADS", new Vector2(100f, 0f), new Vector2(200f, 42f)).GameObject.AddComponent<UIConfigAllowADToggle>();
        return box.GameObject;
    }

    /// <summary>The controls: the scheme buttons, automatic reverse and keyboard driving at the left, every binding at the right.</summary>
    public static GameObject BuildControls(Transform parent)
    {
        // The left column takes 430 and the key list 640 of the 1120, pinned to opposite edges,
        // which leaves 50 between them.
        var box = LessonUi.Box(parent, ControlsPanelName, Middle, Vector2.Zero, new Vector2(1120f, 480f));
        var left = LessonUi.Box(box.Transform, "Driving", TopLeft, Vector2.Zero, new Vector2(430f, 480f), new Vector2(0f, 1f));

        LessonUi.Text(left.Transform, "SchemeCaption", "ON-SCREEN CONTROLS", 22f, Dim, TopLeft, new Vector2(215f, -20f), new Vector2(430f, 36f));
        for (int i = 0; i < Schemes.Length; i++)
        {
            // The buttons stand at x = 70, 215 and 360, with 10 between them. A fourth scheme
            // would land at 505, outside the 430 wide column, so the step and width would have to
            // shrink first.
            var button = LessonUi.Button(left.Transform, Schemes[i].Id, Schemes[i].Caption, Off, TopLeft,
                new Vector2(70f + i * 145f, -72f), new Vector2(135f, 54f), 22f);
            button.GameObject.AddComponent<UIControlChangeTypeButton>();
        }

        var reverse = LessonUi.Button(left.Transform, AutoReverseName, "AUTOMATIC REVERSE", Color.White, TopLeft, new Vector2(215f, -150f), new Vector2(425f, 54f), 22f);
        // The button's face is white, so its caption is recoloured dark to stay readable. A button
        // without a label is simply skipped.
        if (reverse.GetComponentInChildren<Label>(includeInactive: true) is { } reverseCaption) reverseCaption.Color = new Color(0.08f, 0.09f, 0.12f);
        reverse.GameObject.AddComponent<AutoReverseConfig>().SelectedColor = LessonUi.Accent;
        LessonUi.Text(left.Transform, "ReverseNote", "On: hold the brake at a standstill to reverse. Off: the gear lever.", 15f, Dim,
            TopLeft, new Vector2(215f, -190f), new Vector2(430f, 24f), display: false);

        var keyboard = Pill(left.Transform, UseKeyboardName, "KEYBOARD DRIVES", Vector2.Zero, new Vector2(425f, 54f), 22f);
        // Pill anchors to the middle of its parent's left edge, as a settings row needs. This
        // column is laid out from its top, so the pill is placed again and the position passed
        // above is discarded. The size must stay equal to Pill's, because the lit image inside was
        // made at that size.
        keyboard.RectTransform.Place(TopLeft, Middle, new Vector2(215f, -250f), new Vector2(425f, 54f));
        keyboard.GameObject.AddComponent<UIConfigUseKeyboardToggle>();
        LessonUi.Text(left.Transform, "KeyboardNote", "Off: drive with the mouse on the on-screen pedals and wheel.", 15f, Dim,
            TopLeft, new Vector2(215f, -290f), new Vector2(430f, 24f), display: false);

        var keys = LessonUi.Box(box.Transform, "Keys", new Vector2(1f, 1f), Vector2.Zero, new Vector2(640f, 480f), new Vector2(1f, 1f));
        // The rebinder has to exist before KeyList runs, since every row stores a reference to it.
        // Its message label is attached only afterwards.
        var rebinder = keys.GameObject.AddComponent<UIKeyRebinder>();
        KeyList(keys.Transform, rebinder, 480f);
        // The list fills the right-hand side; what to press, and the way back to the defaults, sit under the switches.
        rebinder.Message = LessonUi.Text(left.Transform, "Message", "", 17f, LessonUi.Gold, TopLeft, new Vector2(215f, -360f),
            new Vector2(410f, 48f), display: false);
        // Prompts longer than the 410 wide label break onto another line instead of running on
        // towards the key list.
        rebinder.Message.WordWrap = true;
        var restore = LessonUi.Button(left.Transform, RestoreDefaultsName, "RESTORE DEFAULTS", Off, TopLeft, new Vector2(215f, -430f), new Vector2(260f, 46f), 18f);
        restore.OnClick.AddListener(rebinder.RestoreDefaults);
        return box.GameObject;
    }

    /// <summary>
    /// Every action with its keys and gamepad button, one line each, within <paramref name="height"/> from the top of
    /// <paramref name="parent"/>. With a rebinder the keys are buttons that ask for a new key; without one (the help
    /// panel) the list only shows them.
    /// </summary>
    public static void KeyList(Transform parent, UIKeyRebinder? rebinder, float height)
    {
        // The 34 taken from the height below is the header's share. At a height of 480, 20 actions
        // give 22, capped to 20, and 25 give 17. From 28 actions on the result is held at 16, so
        // lines stop shrinking and the list grows longer instead.
        var actions = KeyBindings.All;
        // Lines close up as actions are added, so the list keeps to its box.
        float line = Math.Clamp(MathF.Floor((height - 34f) / actions.Count), 16f, 20f);
        // The column positions 110, 330 and 530 are repeated in every row below; move a header and
        // its cells together.
        LessonUi.Text(parent, "ActionHeader", "ACTION", 15f, Dim, TopLeft, new Vector2(110f, -10f), new Vector2(220f, 20f), true, TextAnchor.MiddleLeft);
        LessonUi.Text(parent, "KeyHeader", "KEY", 15f, Dim, TopLeft, new Vector2(330f, -10f), new Vector2(200f, 20f), true, TextAnchor.MiddleCenter);
        LessonUi.Text(parent, "PadHeader", "GAMEPAD", 15f, Dim, TopLeft, new Vector2(530f, -10f), new Vector2(200f, 20f), true, TextAnchor.MiddleCenter);
        for (int i = 0; i < actions.Count; i++)
        {
            // This is the middle of the line, because the row's pivot is its centre. With lines of
            // 20 the first rows sit at -34, -54 and -74.
            float y = -34f - i * line;
            var action = actions[i];
            // A box 640 wide centred on x = 320 begins at the parent's left edge, so offsets
            // inside the row match those of the headers.
            var rowBox = LessonUi.Box(parent, "Key_" + action.Id, TopLeft, new Vector2(320f, y), new Vector2(640f, line), new Vector2(0.5f, 0.5f));
            LessonUi.Text(rowBox.Transform, "Action", action.Label, 15f, LessonUi.Ink, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(220f, line),
                display: false, TextAnchor.MiddleLeft);
            // The key and gamepad labels are created empty; the row component gets the action and
            // the labels to fill. Both branches below set KeyLabel, but KeyButton is set only when
            // there is a rebinder.
            var row = rowBox.GameObject.AddComponent<UIKeyBindingRow>();
            row.Action = action;
            row.Rebinder = rebinder;
            if (rebinder is not null)
            {
                var keyButton = LessonUi.Button(rowBox.Transform, "KeyButton", "", Off, new Vector2(0f, 0.5f), new Vector2(330f, 0f), new Vector2(190f, line - 2f), 14f);
                // Taking 2 off the line height keeps a thin gap between buttons stacked one above
                // the other.
                row.KeyButton = keyButton;
                row.KeyLabel = keyButton.GetComponentInChildren<Label>(includeInactive: true);
            }
            else
            {
                row.KeyLabel = LessonUi.Text(rowBox.Transform, "Key", "", 15f, LessonUi.Gold, new Vector2(0f, 0.5f), new Vector2(330f, 0f), new Vector2(190f, line), true);
            }
            row.PadLabel = LessonUi.Text(rowBox.Transform, "Pad", "", 14f, Dim, new Vector2(0f, 0.5f), new Vector2(530f, 0f), new Vector2(200f, line), display: false);
        }
    }
}
