/*
 * Builds the widget trees of the two garage menus and hands the widgets that change at run time to
 * GarageMenuBehaviour and GarageCustomizeMenuBehaviour, which do the work. Build and
 * BuildCustomize are the entry points; each returns its behaviour so that the caller can hook its
 * opening. Both lay the orbit surface first and then put the widgets over it through the small
 * helpers below. In the showroom menu the figures panel and the upgrade rows refer to each other:
 * hovering a row's button calls the panel, and the panel listens to the rows for purchases. The
 * class itself holds only constants and read-only tables.
 */
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Garage;

namespace Lanecraft.Content.Garage;

/// <summary>
/// The garage's two menus in the main menu's stack: the showroom menu (browse, buy, the car's figures and its
/// upgrade panel) and the customisation menu (paint with the colour picker, camber, suspension travel, drift and
/// siren), both over the showroom, which they let the player turn by dragging.
/// </summary>
public static class GarageLayout
{
    /// <summary>
    /// The two arrow names are also passed to LessonPictures.Chevron along with the direction, so
    /// keep them different from each other.
    /// </summary>
    public const string PrevButtonName = "GaragePrev";
    public const string NextButtonName = "GarageNext";
    public const string BuyButtonName = "GarageBuyXP";
    public const string BuyGoldButtonName = "GarageBuyGold";
    public const string ShareButtonName = "GarageShare";
    public const string CustomizeButtonName = "GarageCustomize";
    public const string ColorToggleName = "PaintToggle";
    public const string FrontCamberToggleName = "FrontCamberToggle";
    public const string RearCamberToggleName = "RearCamberToggle";
    public const string FrontSpringToggleName = "FrontTravelToggle";
    public const string RearSpringToggleName = "RearTravelToggle";
    public const string ApplyXPButtonName = "CustomizePayXP";
    public const string ApplyGoldButtonName = "CustomizePayGold";

    /// <summary>
    /// Used for text on accent-coloured faces: the BODY label and a mode toggle that is on.
    /// </summary>
    private static readonly Color Dark = new(0.12f, 0.13f, 0.17f);
    private static readonly Color Soft = new(0.8f, 0.84f, 0.92f);
    private static readonly Color Green = new(0.2f, 0.62f, 0.36f);
    private static readonly Color ShareBlue = new(0.23f, 0.35f, 0.6f);

    /// <summary>
    /// The order here is the order of the rows from top to bottom. The enum member's name also
    /// becomes part of the row object's name, for example "EngineUpgrade", so renaming a member
    /// renames the object.
    /// </summary>
    private static readonly (UpgradeType Kind, string Caption)[] s_upgrades =
        [(UpgradeType.Engine, "ENGINE"), (UpgradeType.Transmission, "GEARBOX"), (UpgradeType.Suspension, "SUSPENSION"), (UpgradeType.Tire, "TYRES")];

    public static GarageMenuBehaviour Build(Transform menus)
    {
        var engine = menus.GameObject.Engine;
        var root = LessonUi.Fill(menus, "GarageMenu");
        var menu = root.GameObject.AddComponent<GarageMenuBehaviour>();
        menu.UseScreenLighterOnOpen = true;
        menu.UseScreenLighterOnClose = true;
        var t = root.Transform;
        // Must come before the other widgets: later siblings lie on top, so the buttons get the
        // pointer first and only the free area turns the camera.
        OrbitSurface(t);

        var top = new Vector2(0.5f, 1f);
        menu.NameText = LessonUi.Text(t, "CarName", "", 56f, LessonUi.Ink, top, new Vector2(0f, -58f), new Vector2(760f, 68f));
        menu.StatusText = LessonUi.Text(t, "CarStatus", "", 20f, Soft, top, new Vector2(0f, -102f), new Vector2(900f, 28f), display: false);

        // The panel comes first because the rows' hover handlers capture it. The rows go into its
        // list right after, since the panel subscribes to the rows it finds there when it is
        // enabled; a row added later is not heard until the next enabling.
        var figures = Figures(t);
        var rows = Upgrades(t, figures, out var locked);
        figures.Rows.AddRange(rows);
        menu.UpgradesLockedHint = locked;

        var bottom = new Vector2(0.5f, 0f);
        menu.PrevButton = Arrow(t, PrevButtonName, left: true, new Vector2(-420f, 104f));
        menu.NextButton = Arrow(t, NextButtonName, left: false, new Vector2(420f, 104f));
        // The row places its shown children itself, hence the zero positions of the buttons. All
        // four would need 210 + 190 + 300 + 250 plus three gaps of 18, which is 1004 against a
        // width of 720, so there is room for only some of them at a time.
        var row = Row(t, "BuyRow", new Vector2(0f, 104f), new Vector2(720f, 80f));
        menu.BuyButton = LessonUi.Button(row, BuyButtonName, "XP 0", LessonUi.Accent, bottom, Vector2.Zero, new Vector2(210f, 76f), 30f);
        // The caption is a child that the button helper made; inactive objects are included so
        // that it is found even if the menu is switched off while being built.
        menu.PriceText = menu.BuyButton.GetComponentInChildren<Label>(includeInactive: true);
        menu.BuyGoldButton = LessonUi.Button(row, BuyGoldButtonName, "0", new Color(0.78f, 0.58f, 0.12f), bottom, Vector2.Zero, new Vector2(190f, 76f), 30f);
        menu.GoldPriceText = CoinCaption(menu.BuyGoldButton);
        menu.OpenFacebookShare = LessonUi.Button(row, ShareButtonName, "SHARE TO UNLOCK", ShareBlue, bottom, Vector2.Zero, new Vector2(300f, 76f), 26f);
        menu.CustomizeButton = LessonUi.Button(row, CustomizeButtonName, "CUSTOMISE", Green, bottom, Vector2.Zero, new Vector2(250f, 76f), 30f);
        // The menu is looked up by its type at the click, so the customisation menu may be built
        // after this one.
        menu.CustomizeButton.OnClick.AddListener(static () => Game.Ui.MenuController.Open<GarageCustomizeMenuBehaviour>());
        menu.ShareAddressText = LessonUi.Text(t, "ShareAddress", "", 18f, Soft, bottom, new Vector2(0f, 160f), new Vector2(1150f, 26f), display: false);
        menu.ShareAddressText.GameObject.SetActive(false);
        Hint(t, "← → browse   ·   Up, Down and Enter choose   ·   drag to turn, wheel to zoom   ·   Esc back");
        return menu;
    }

    /// <summary>
    /// Each mode toggle is wired straight to a method of the menu, which receives the toggle's new
    /// state, on or off. The sliders and pickers are only handed over; nothing here connects them
    /// to the car.
    /// </summary>
    public static GarageCustomizeMenuBehaviour BuildCustomize(Transform menus)
    {
        var root = LessonUi.Fill(menus, "GarageCustomizeMenu");
        var menu = root.GameObject.AddComponent<GarageCustomizeMenuBehaviour>();
        var t = root.Transform;
        OrbitSurface(t);
        LessonUi.Text(t, "Title", "CUSTOMISE", 56f, LessonUi.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(760f, 68f));
        LessonUi.Text(t, "Hint", "Changes show on the car; pay to keep them, or go back to leave the car as it was", 20f, Soft,
            new Vector2(0.5f, 1f), new Vector2(0f, -102f), new Vector2(1000f, 28f), display: false);

        // The settings, one editor open at a time; a second click on the open one closes it.
        var panel = Panel(t, "Settings", new Vector2(0f, 0.5f), new Vector2(170f, 10f), new Vector2(290f, 430f));
        var group = panel.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        // The column is nearly full: five toggles of 48, two buttons of 50 and six gaps of 10 make
        // 400 of its 404. Another entry needs a taller list and a taller panel.
        var list = Row(panel.Transform, "List", Vector2.Zero, new Vector2(260f, 404f), LayoutAxis.Vertical);
        menu.FirstSelected = ModeToggle(list, ColorToggleName, "BODY COLOUR", group, menu.ColorToggle);
        ModeToggle(list, FrontCamberToggleName, "FRONT CAMBER", group, menu.FrontCamberToggle);
        ModeToggle(list, RearCamberToggleName, "REAR CAMBER", group, menu.RearCamberToggle);
        ModeToggle(list, FrontSpringToggleName, "FRONT TRAVEL", group, menu.FrontSpringToggle);
        ModeToggle(list, RearSpringToggleName, "REAR TRAVEL", group, menu.RearSpringToggle);
        // These two are plain buttons outside the toggle group, so pressing one does not by itself
        // close the editor that is open.
        menu.DriftButton = LessonUi.Button(list, "DriftButton", "DRIFT OFF", Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 50f), 24f);
        menu.SirenButton = LessonUi.Button(list, "SirenButton", "SIREN OFF", Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 50f), 24f);

        // One slider is built for the camber and travel settings together. Its box is centred at
        // 214 and 104 high, so it ends at 162, clear of the pay row, whose top is at 104 + 40 =
        // 144.
        var slider = LessonUi.Image(t, "SliderGroup", LessonUi.Panel, new Vector2(0.5f, 0f), new Vector2(0f, 214f), new Vector2(560f, 104f), 20f);
        menu.SliderGO = slider.GameObject;
        menu.SliderText = LessonUi.Text(slider.Transform, "Value", "", 24f, LessonUi.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(520f, 34f));
        var s = UiFactory.CreateSlider(slider.Transform, "Slider");
        s.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 32f), new Vector2(500f, 32f));
        menu.Slider = s;

        var paint = Panel(t, "PaintPanel", new Vector2(1f, 0.5f), new Vector2(-190f, 10f), new Vector2(320f, 340f));
        menu.ColorPickerGO = paint.GameObject;
        LessonUi.Text(paint.Transform, "Title", "PAINT", 26f, LessonUi.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(280f, 34f));
        var picker = UiFactory.CreateColorPicker(paint.Transform, "ColorPicker", Color.White);
        // Hung by its top edge, the picker runs from 58 to 258 below the panel's top. That leaves
        // 82 of the panel's 340 for the row of colour types, which needs 44.
        picker.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(272f, 200f));
        menu.ColorPicker = picker;
        // The colour-type toggles below the picker; a car has one painted colour, its body.
        var types = Row(paint.Transform, "ColorTypes", new Vector2(0f, 22f), new Vector2(280f, 44f));
        var body = LessonUi.Image(types, "0", LessonUi.Accent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 40f), 12f);
        var bodyToggle = body.GameObject.AddComponent<Toggle>();
        bodyToggle.TargetGraphic = body;
        // It is locked while on, which is not the same as greyed out.
        var colors = ColorBlock.Default;
        // A white tint leaves the accent colour of the face as it is.
        colors.Disabled = Color.White;
        bodyToggle.Colors = colors;
        LessonUi.Text(body.Transform, "Label", "BODY", 20f, Dark, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 36f));

        // Both buttons fit with room to spare: 220 + 18 + 190 = 428 of 520.
        var pay = Row(t, "PayRow", new Vector2(0f, 104f), new Vector2(520f, 80f));
        menu.ApplyXPButton = LessonUi.Button(pay, ApplyXPButtonName, "XP 0", LessonUi.Accent, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(220f, 76f), 30f);
        menu.ApplyXPText = menu.ApplyXPButton.GetComponentInChildren<Label>(includeInactive: true);
        menu.ApplyGoldButton = LessonUi.Button(pay, ApplyGoldButtonName, "0", new Color(0.78f, 0.58f, 0.12f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(190f, 76f), 30f);
        menu.ApplyGoldText = CoinCaption(menu.ApplyGoldButton);
        Hint(t, "Enter pays with XP   ·   drag to turn, wheel to zoom   ·   Esc back without paying");
        return menu;
    }

    /// <summary>A transparent surface behind the menu's widgets: dragging on it turns the showroom camera.</summary>
    private static void OrbitSurface(Transform menu)
    {
        // The image is needed although it is invisible: the pointer can only hit a graphic, and
        // without one the controller would get no drags.
        var surface = LessonUi.Fill(menu, "OrbitSurface").GameObject;
        surface.AddComponent<Image>().Color = Color.Clear;
        surface.AddComponent<GarageOrbitCameraController>();
    }

    /// <summary>
    /// The three figures stand 70 apart, the last ending at 248 below the top of a panel 270 high.
    /// A fourth would need a taller panel.
    /// </summary>
    private static ShowroomFiguresPanel Figures(Transform menu)
    {
        var panel = Panel(menu, "Figures", new Vector2(0f, 0.5f), new Vector2(170f, 30f), new Vector2(290f, 270f));
        var view = panel.GameObject.AddComponent<ShowroomFiguresPanel>();
        var p = panel.Transform;
        LessonUi.Text(p, "Title", "FIGURES", 24f, LessonUi.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(250f, 32f));
        view.ZeroTo100 = Figure(p, "ZeroTo100", "0–100 KM/H", -78f);
        view.TopSpeed = Figure(p, "TopSpeed", "TOP SPEED", -148f);
        view.Brake100To0 = Figure(p, "Brake100To0", "BRAKING 100–0 KM/H", -218f);
        return view;
    }

    /// <summary>
    /// Puts a small caption above its value, both placed around y. For y = -78 the caption is
    /// centred at -64 and the value at -90; the pair covers 55 of the 70 between figures. Only the
    /// value is returned, as the caption stays the same.
    /// </summary>
    private static Label Figure(Transform panel, string name, string caption, float y)
    {
        var top = new Vector2(0.5f, 1f);
        LessonUi.Text(panel, name + "Caption", caption, 16f, Soft, top, new Vector2(0f, y + 14f), new Vector2(250f, 22f), display: false, TextAnchor.MiddleLeft);
        // Starts with the text the panel itself writes whenever a measurement begins, so the label
        // reads the same before the first result, and keeps it while there is no car to measure.
        return LessonUi.Text(panel, name, ShowroomFiguresPanel.Measuring, 28f, LessonUi.Ink, top, new Vector2(0f, y - 12f), new Vector2(250f, 36f), alignment: TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// The hint and the rows share the same area of the panel, so they can be read only one at a
    /// time. The hint goes out through the parameter for the menu to control, and the rows are
    /// returned for the figures panel.
    /// </summary>
    private static List<UpgradeMenuItem> Upgrades(Transform menu, ShowroomFiguresPanel figures, out GameObject locked)
    {
        var panel = Panel(menu, "Upgrades", new Vector2(1f, 0.5f), new Vector2(-205f, 30f), new Vector2(380f, 350f));
        LessonUi.Text(panel.Transform, "Title", "UPGRADES", 24f, LessonUi.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(340f, 32f));
        var hint = LessonUi.Text(panel.Transform, "Locked", "Engine, gearbox, suspension and tyres\ncan be upgraded once the car is yours", 18f, Soft,
            new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(340f, 80f), display: false);
        hint.WordWrap = true;
        locked = hint.GameObject;
        var rows = new List<UpgradeMenuItem>();
        for (int i = 0; i < s_upgrades.Length; i++)
        {
            var (kind, caption) = s_upgrades[i];
            // Rows are 62 high at a step of 70, which leaves 8 between them. The four centres are
            // at -92, -162, -232 and -302, and the last row ends at -333 in a panel 350 high, so a
            // fifth upgrade needs a taller panel.
            var box = LessonUi.Box(panel.Transform, kind + "Upgrade", new Vector2(0.5f, 1f), new Vector2(0f, -92f - 70f * i), new Vector2(350f, 62f));
            var item = box.GameObject.AddComponent<UpgradeMenuItem>();
            item.Type = kind;
            var b = box.Transform;
            var left = new Vector2(0f, 0.5f);
            LessonUi.Text(b, "Name", caption, 19f, LessonUi.Ink, left, new Vector2(66f, 11f), new Vector2(122f, 28f), alignment: TextAnchor.MiddleLeft);
            item.CurrentLevel = LessonUi.Text(b, "Level", "1/20", 17f, Soft, left, new Vector2(66f, -14f), new Vector2(122f, 24f), display: false, TextAnchor.MiddleLeft);
            var right = new Vector2(1f, 0.5f);
            item.XPUpgradeButton = LessonUi.Button(b, "XPUpgrade", "XP 0", LessonUi.Accent, right, new Vector2(-155f, 0f), new Vector2(118f, 50f), 20f);
            item.XPPrice = item.XPUpgradeButton.GetComponentInChildren<Label>(includeInactive: true);
            item.GoldUpgradeButton = LessonUi.Button(b, "GoldUpgrade", "0", new Color(0.78f, 0.58f, 0.12f), right, new Vector2(-45f, 0f), new Vector2(86f, 50f), 20f);
            item.GoldPrice = CoinCaption(item.GoldUpgradeButton, 20f);
            // Takes the same place and size as the gold button and lies over it, so it starts
            // hidden. It gets no hover handlers, so pointing at it does not change the figures.
            item.FreeUpgrade = LessonUi.Button(b, "FreeUpgrade", "FREE", Green, right, new Vector2(-45f, 0f), new Vector2(86f, 50f), 20f);
            item.FreeUpgrade.GameObject.SetActive(false);
            Hover(item.XPUpgradeButton, figures, kind);
            Hover(item.GoldUpgradeButton, figures, kind);
            rows.Add(item);
        }
        return rows;
    }

    // While the pointer is over a buy button the figures show what the next level would give.
    private static void Hover(Button button, ShowroomFiguresPanel figures, UpgradeType kind)
    {
        // Leaving the button resets the preview to None, which brings back the stored levels. A
        // purchase sends no exit, so the panel still knows the kind: with the engine at level 3
        // the hover shows level 4, and after buying it shows level 5. At the highest level the
        // next level equals the stored one and each figure appears once, without an arrow.
        var trigger = button.GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerEnter, _ => figures.Preview(kind));
        trigger.Add(EventTriggerType.PointerExit, _ => figures.Preview(UpgradeType.None));
    }

    /// <summary>
    /// Makes one entry of the settings list. The group keeps the entries exclusive, and the edit
    /// callback runs on each change of the toggle, so it must handle being switched off as well as
    /// on.
    /// </summary>
    private static Toggle ModeToggle(Transform list, string name, string caption, ToggleGroup group, Action<bool> edit)
    {
        var face = LessonUi.Image(list, name, LessonUi.Quiet, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 48f), 14f);
        var toggle = face.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(edit);
        var label = LessonUi.Text(face.Transform, "Label", caption, 22f, LessonUi.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230f, 40f));
        // The Disabled pair repeats the colours the face and label were made with, so the entry
        // already looks right before its first change.
        var style = face.GameObject.AddComponent<GarageCustomizeToggle>();
        style.Image = face;
        style.Label = label;
        style.ImageEnabled = LessonUi.Accent;
        style.TextEnabled = Dark;
        style.ImageDisabled = LessonUi.Quiet;
        style.TextDisabled = LessonUi.Ink;
        return toggle;
    }

    /// <summary>
    /// The button has an empty caption and shows a drawn chevron instead. The chevron ignores the
    /// pointer, so the button's own face takes the hit.
    /// </summary>
    private static Button Arrow(Transform parent, string name, bool left, Vector2 position)
    {
        var button = LessonUi.Button(parent, name, "", new Color(0.12f, 0.14f, 0.2f, 0.9f), new Vector2(0.5f, 0f), position, new Vector2(84f, 84f));
        var chevron = LessonUi.Image(button.Transform, "Chevron", LessonUi.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52f, 52f));
        chevron.Sprite = LessonPictures.Chevron(name, left);
        chevron.RaycastTarget = false;
        return button;
    }

    /// <summary>A coin before the button's caption, which then sits right of the middle; returns the caption.</summary>
    private static Label CoinCaption(Button button, float size = 30f)
    {
        // The left inset moves the centre of the caption by half its amount: size 30 gives an
        // inset of 36 and a shift of 18, size 20 gives 24 and 12. Callers pass the caption's font
        // size, so the coin is as tall as the text. The button must have a label, as those from
        // LessonUi.Button do here.
        var label = button.GetComponentInChildren<Label>(includeInactive: true)!;
        label.RectTransform.Stretch(size * 1.2f, 0f, 0f, 0f);
        var coin = LessonUi.Image(button.Transform, "Coin", new Color(1f, 0.9f, 0.55f), new Vector2(0f, 0.5f), new Vector2(size * 1.1f, 0f), new Vector2(size, size));
        coin.Sprite = CurrencyBar.Coin(button.GameObject.Engine);
        coin.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Unlike the coins and chevrons, a panel keeps catching the pointer, so a drag that starts on
    /// it does not reach the orbit surface and turn the car.
    /// </summary>
    private static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = LessonUi.Image(parent, name, new Color(0.07f, 0.08f, 0.12f, 0.95f), anchor, position, size, 22f);
        panel.OutlineWidth = 1.5f;
        panel.OutlineColor = new Color(1f, 1f, 1f, 0.1f);
        return panel.RectTransform;
    }

    /// <summary>A box that lines up its shown children, centred, in a row (or a column).</summary>
    private static Transform Row(Transform parent, string name, Vector2 position, Vector2 size, LayoutAxis axis = LayoutAxis.Horizontal)
    {
        // The axis also picks the anchor: a row is placed from the bottom centre of its parent, a
        // column from the middle. The same position therefore means different places for the two.
        var box = LessonUi.Box(parent, name, axis == LayoutAxis.Horizontal ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 0.5f), position, size);
        var layout = box.GameObject.AddComponent<LayoutGroup>();
        layout.Axis = axis;
        layout.Spacing = axis == LayoutAxis.Horizontal ? 18f : 10f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        return box.Transform;
    }

    /// <summary>
    /// Sits at 32 above the bottom edge, below the button rows, which start at 104 - 40 = 64. The
    /// text is fixed, so it must be edited by hand when a menu's keys change.
    /// </summary>
    private static void Hint(Transform menu, string text) =>
        LessonUi.Text(menu, "KeysHint", text, 17f, new Color(0.8f, 0.82f, 0.88f, 0.8f), new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(1200f, 26f), display: false);
}
