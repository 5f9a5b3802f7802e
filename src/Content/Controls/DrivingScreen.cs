/*
 * Builds the driving screen's widget tree in one pass of Build and hands back the few pieces that
 * the rest of the scene points at. Under the canvas lie a camera drag surface and a Controls rect;
 * Controls holds what stays in both input modes, while its TouchDriving child holds the nitrous
 * button and the three schemes. The private methods each make one widget or scheme, attach the
 * game component that runs it and, where Build has wiring to do, return the piece it needs.
 * CarInputs, on Controls, is the hub, and Build fills its button fields. Later siblings lie over
 * earlier ones, so the order of creation matters.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;
using static Lanecraft.Content.Controls.DrivingScreenParts;

namespace Lanecraft.Content.Controls;

/// <summary>
/// The driving screen of "MainGamePlayScene": the drag surface that orbits the camera, three control schemes
/// ("Type_1" pedals with arrows, "Type_2" pedals with a steering wheel, "Type_3" pedals with tilt), the function
/// buttons, handbrake, nitrous and high beam, the gear lever and the dashboard. Everything sits along the edges
/// of the screen so the road ahead of the car stays clear.
/// </summary>
public static class DrivingScreen
{
    public const string CanvasName = "DrivingControls";
    /// <summary>
    /// The scheme names serve twice: as UICarControllers.ID and, behind a prefix, as the object
    /// name. "Type_1" gives an object called "Scheme_Type_1", so changing a value here renames
    /// both.
    /// </summary>
    public const string ArrowsScheme = "Type_1";
    public const string WheelScheme = "Type_2";
    public const string TiltScheme = "Type_3";
    public const string PauseButtonName = "PauseButton";
    public const string HelpButtonName = "HelpButton";

    /// <summary>What other parts of the scene point at: the hub, the pause and help buttons, and what the tutorial's hints sit by.</summary>
    public sealed record Parts(CarInputs Hub, Button Pause, Button Help, RectTransform Handbrake, RectTransform? Gearbox);

    public static Parts Build(GameEngine engine)
    {
        // Sorting order 5 goes with the free ride HUD's 8; keep the two apart if either changes.
        var canvas = UiFactory.CreateCanvas(engine, CanvasName, sortingOrder: 5);
        var root = canvas.Transform;

        // Behind everything: a drag anywhere off the controls swings the camera round.
        var surface = UiFactory.CreateRect(root, "CameraDragSurface").Stretch();
        // The image shows nothing; it is there so that the surface has a graphic for the drag to
        // land on.
        surface.GameObject.AddComponent<Image>().Color = Color.Clear;
        surface.GameObject.AddComponent<OrbitCameraController>();

        var controls = UiFactory.CreateRect(root, "Controls").Stretch();
        // One group covers Controls and what hangs below it, touch widgets included. The drag
        // surface is a sibling, so fading this group leaves it alone.
        var group = controls.GameObject.AddComponent<CanvasGroup>();

        // What only the on-screen driving uses goes while the keyboard drives.
        var touch = UiFactory.CreateRect(controls.Transform, "TouchDriving").Stretch();
        // The visibility component sits on Controls and only lists TouchDriving, so hiding the
        // touch widgets does not switch off the component that has to bring them back.
        controls.GameObject.AddComponent<TouchControlsVisibility>().Controls.Add(touch.GameObject);
        var turbo = NitrousButton(touch.Transform);
        // Handbrake, high beam and gear lever hang on Controls, not on TouchDriving: they stay on
        // screen while the keyboard drives, and so they carry key badges.
        var handbrake = HandbrakeButton(engine, controls.Transform);
        KeyBadge(handbrake, KeyBindings.Handbrake);
        KeyBadge(HighBeamButton(controls.Transform), KeyBindings.HighBeam);
        var gearbox = Gearbox(controls.Transform);
        KeyBadge(gearbox, KeyBindings.Gear);
        DrivingDashboard.Build(controls.Transform);

        // All three schemes are built, with gas and brake at the same spots in each. They are
        // alternatives told apart by ID, and Build itself selects none.
        ArrowsSchemeLayout(touch.Transform);
        WheelSchemeLayout(touch.Transform);
        TiltSchemeLayout(touch.Transform);

        var hub = controls.GameObject.AddComponent<CarInputs>();
        hub.ControllersCanvasGroup = group;
        hub.TurboButton = turbo;
        // A light blue: the caption is dark, and on pure blue it could hardly be read.
        hub.CruiseControlColor = new Color(0.36f, 0.62f, 1f);
        // The top row steps by 72 pixels: faces are 66 wide, which leaves gaps of 6. The left
        // group runs 52, 124, 196, 268 and ends with the high beam button at 340; the right group
        // mirrors it from -52.
        hub.LeftBlinker = FunctionButton(controls.Transform, "LeftBlinker", "<", TopLeft, new Vector2(52f, -44f));
        hub.Emergency = FunctionButton(controls.Transform, "Emergency", "HAZ", TopLeft, new Vector2(124f, -44f));
        hub.RightBlinker = FunctionButton(controls.Transform, "RightBlinker", ">", TopLeft, new Vector2(196f, -44f));
        hub.LowBeamLight = FunctionButton(controls.Transform, "LowBeamLight", "LOW", TopLeft, new Vector2(268f, -44f));
        hub.StartEngine = FunctionButton(controls.Transform, "StartEngine", "ENG", TopRight, new Vector2(-196f, -44f));
        hub.Seatbelt = FunctionButton(controls.Transform, "Seatbelt", "BELT", TopRight, new Vector2(-124f, -44f));
        hub.CruiseControl = FunctionButton(controls.Transform, "CruiseControl", "CRUISE", TopRight, new Vector2(-52f, -44f));

        KeyBadge(hub.LeftBlinker, KeyBindings.LeftIndicator);
        KeyBadge(hub.Emergency, KeyBindings.HazardLights);
        KeyBadge(hub.RightBlinker, KeyBindings.RightIndicator);
        KeyBadge(hub.LowBeamLight, KeyBindings.LowBeam);
        KeyBadge(hub.StartEngine, KeyBindings.StartEngine);
        KeyBadge(hub.Seatbelt, KeyBindings.Seatbelt);
        KeyBadge(hub.CruiseControl, KeyBindings.Cruise);
        // The second row lies 72 below the first, for the badges' sake. A face at -44 ends at -71
        // and its badge at -80.5, while the faces of this row start at -89.
        var pause = FunctionButton(controls.Transform, PauseButtonName, "II", TopRight, new Vector2(-52f, -116f));
        KeyBadge(pause, KeyBindings.Pause);
        var help = FunctionButton(controls.Transform, HelpButtonName, "?", TopRight, new Vector2(-124f, -116f));
        KeyBadge(help, KeyBindings.Help);

        // The keyboard reader gets an object of its own outside the canvas, so hiding the controls
        // does not stop it.
        new GameObject(engine, "CarKeyboardInputs").AddComponent<CarKeyboardInputs>();
        return new Parts(hub, pause, help, handbrake, gearbox);
    }

    /// <summary>The button's key, in a small dark tag on its lower edge (shown while the keyboard drives).</summary>
    private static void KeyBadge(Component? button, KeyAction action)
    {
        // Takes any Component, so that a Button and a bare RectTransform both fit; null simply
        // gets no badge.
        if (button is null) return;
        // The offset is measured from the button's middle. On a face 54 high the edge is at -27,
        // so a badge centred at -28 straddles it; a much taller or lower face would need another
        // offset.
        var badge = Panel(button.Transform, "KeyBadge", Middle, new Vector2(0f, -28f), new Vector2(62f, 17f), DarkInk.WithAlpha(0.9f), 6f);
        badge.RaycastTarget = false;
        var tag = Text(badge.Transform, "Key", "", Vector2.Zero, new Vector2(62f, 17f), 12f, Ink, display: false);
        // The hint lives on the button and holds the badge as a reference, so the badge can be
        // hidden while the hint stays active.
        var hint = button.GameObject.AddComponent<UIKeyHint>();
        hint.Action = action;
        hint.Label = tag;
        hint.Badge = badge.GameObject;
    }

    /// <summary>
    /// Steering here is two pads at the lower left, handed over as LeftController and
    /// RightController; the pedals come from SchemeRoot.
    /// </summary>
    private static void ArrowsSchemeLayout(Transform parent)
    {
        var scheme = SchemeRoot(parent, "Scheme_" + ArrowsScheme, ArrowsScheme);
        scheme.LeftController = Pedal(scheme.Transform, "Left", "<", BottomLeft, new Vector2(85f, 95f), new Vector2(120f, 130f));
        scheme.RightController = Pedal(scheme.Transform, "Right", ">", BottomLeft, new Vector2(225f, 95f), new Vector2(120f, 130f));
    }

    private static void WheelSchemeLayout(Transform parent)
    {
        var scheme = SchemeRoot(parent, "Scheme_" + WheelScheme, WheelScheme);
        // A clear square of 270 takes the touches, and the 220 wheel is drawn inside it. A thumb
        // may therefore start 25 pixels outside the rim, and the touch area stays still while the
        // picture turns.
        var area = Panel(scheme.Transform, "SteeringWheel", BottomLeft, new Vector2(165f, 160f), new Vector2(270f, 270f), Color.Clear);
        var wheel = WheelArt(area.Transform);
        var control = area.GameObject.AddComponent<UISteeringWheel>();
        control.steeringWheelTexture = area;
        control.Image = wheel;
        control.MoveOnTouch = false;
        scheme.SteerController = control;
    }

    private static void TiltSchemeLayout(Transform parent)
    {
        var scheme = SchemeRoot(parent, "Scheme_" + TiltScheme, TiltScheme);
        // This scheme has no steering widget to assign: the flag stands in its place, and the
        // screen gets only the pedals and a hint.
        scheme.UseAccel = true;
        // Text can only anchor to the middle of its parent, so the second Place moves the hint to
        // the lower left corner. Place takes the size too, which is why it is given twice.
        Text(scheme.Transform, "TiltHint", "TILT TO STEER", Vector2.Zero, new Vector2(240f, 30f), 18f, new Color(1f, 1f, 1f, 0.55f))
            .RectTransform.Place(BottomLeft, Middle, new Vector2(150f, 40f), new Vector2(240f, 30f));
    }

    /// <summary>A scheme with its own gas and brake pedals at the bottom right.</summary>
    private static UICarControllers SchemeRoot(Transform parent, string name, string id)
    {
        // Stretched over the parent so that the pedals' corner anchors mean the corners of the
        // screen.
        var rect = UiFactory.CreateRect(parent, name).Stretch();
        var scheme = rect.GameObject.AddComponent<UICarControllers>();
        scheme.ID = id;
        scheme.BrakeController = Pedal(rect.Transform, "Brake", "BRAKE", BottomRight, new Vector2(-225f, 95f), new Vector2(116f, 140f));
        // The gas pad is 160 high, and its touch area 190. Centred at 95 it reaches from 0 to 190,
        // just under the nitrous button, which starts at 192; a taller or higher pedal would take
        // presses meant for nitrous.
        scheme.GasController = Pedal(rect.Transform, "Gas", "GAS", BottomRight, new Vector2(-90f, 95f), new Vector2(104f, 160f));
        return scheme;
    }

    private static UIControllerButton Pedal(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // The component goes on the larger invisible area and the pad is only its picture, so
        // presses count a little beyond the visible edge.
        var (area, pad) = TouchPad(parent, name, caption, anchor, position, size, 18f);
        var button = area.AddComponent<UIControllerButton>();
        button.Image = pad;
        button.MoveOnTouch = false;
        return button;
    }

    /// <summary>A wheel: a rim, three spokes and a hub, all turning with the wheel's image.</summary>
    private static Image WheelArt(Transform parent)
    {
        // The rim is the parent of the other pieces, so turning this one image turns the whole
        // wheel. The pieces stack in order of creation: the dark disc leaves a rim (220 - 170) / 2
        // = 25 wide, then the spokes cross it and the hub covers where they meet.
        var rim = Disc(parent, "Wheel", Vector2.Zero, 220f, new Color(0.95f, 0.96f, 1f));
        rim.RaycastTarget = false;
        var hole = Disc(rim.Transform, "Inner", Vector2.Zero, 170f, new Color(0.1f, 0.11f, 0.14f));
        hole.RaycastTarget = false;
        // One bar through the centre makes the left and right spokes. It reaches 100 each way,
        // past the hole's edge at 85 but short of the rim's at 110, so its ends vanish in the rim.
        var spoke = Panel(rim.Transform, "Spoke", Middle, Vector2.Zero, new Vector2(200f, 26f), new Color(0.95f, 0.96f, 1f), 8f);
        spoke.RaycastTarget = false;
        var down = Panel(rim.Transform, "SpokeDown", Middle, new Vector2(0f, -50f), new Vector2(26f, 100f), new Color(0.95f, 0.96f, 1f), 8f);
        down.RaycastTarget = false;
        var hub = Disc(rim.Transform, "Hub", Vector2.Zero, 62f, Accent);
        hub.RaycastTarget = false;
        return rim;
    }

    private static UITurboButton NitrousButton(Transform parent)
    {
        // Sits above the gas pedal and, being under TouchDriving, goes away with it.
        var face = Panel(parent, "Nitrous", BottomRight, new Vector2(-90f, 222f), new Vector2(96f, 60f), new Color(0.3f, 0.7f, 1f, 0.9f), 14f);
        Text(face.Transform, "Caption", "NOS", Vector2.Zero, new Vector2(90f, 56f), 24f, DarkInk);
        var button = face.GameObject.AddComponent<UITurboButton>();
        button.Image = face;
        return button;
    }

    private static RectTransform HandbrakeButton(GameEngine engine, Transform parent)
    {
        // Shares the nitrous button's height of 222, above the brake pedal. The rect is returned
        // because Build both badges it and passes it on in Parts.
        var face = Panel(parent, "Handbrake", BottomRight, new Vector2(-225f, 222f), new Vector2(110f, 60f), Color.White, 14f);
        Text(face.Transform, "Caption", "HAND", Vector2.Zero, new Vector2(104f, 56f), 22f, DarkInk);
        var button = face.GameObject.AddComponent<UIHandbrakeButton>();
        button.Image = face;
        button.HandbrakeDown = SoundSynth.Click();
        button.HandbrakeUp = SoundSynth.Chime();
        return face.RectTransform;
    }

    private static RectTransform HighBeamButton(Transform parent)
    {
        // Same face as FunctionButton makes, but built by hand because it is run by
        // UIHighBeamLightButton and not by a Button wired to the hub.
        var face = Panel(parent, "HighBeam", TopLeft, new Vector2(340f, -44f), new Vector2(66f, 54f), Color.White, 12f);
        Text(face.Transform, "Caption", "HIGH", Vector2.Zero, new Vector2(62f, 50f), 15f, DarkInk);
        face.GameObject.AddComponent<UIHighBeamLightButton>().Image = face;
        return face.RectTransform;
    }

    /// <summary>The D/R lever left of the pedals: a slot, the knob that slides in it and the letters.</summary>
    private static RectTransform Gearbox(Transform parent)
    {
        var frame = Panel(parent, "Gearbox", BottomRight, new Vector2(-350f, 120f), new Vector2(74f, 170f), Face, 16f);
        // The whole frame is the button, so a press on the letters or the slot counts as well as
        // one on the knob.
        var button = frame.GameObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        var slot = Panel(frame.Transform, "Slot", Middle, Vector2.Zero, new Vector2(10f, 90f), new Color(0f, 0f, 0f, 0.6f), 5f);
        slot.RaycastTarget = false;
        var leverButton = Rect(frame.Transform, "LeverButton", Middle, Vector2.Zero, new Vector2(74f, 170f));
        // The knob starts at the D end. At 30 with a height of 34 its top is at 47, just below the
        // letter's box, which starts at 51.
        var lever = Panel(leverButton.Transform, "Lever", Middle, new Vector2(0f, 30f), new Vector2(46f, 34f), Accent, 10f);
        lever.RaycastTarget = false;
        Text(frame.Transform, "D", "D", new Vector2(0f, 66f), new Vector2(40f, 30f), 22f, Ink);
        Text(frame.Transform, "R", "R", new Vector2(0f, -66f), new Vector2(40f, 30f), 22f, Ink);
        var gearbox = frame.GameObject.AddComponent<UIGearbox>();
        // Lever is the knob alone; LeverButton is the frame-sized rect that holds it.
        gearbox.Lever = lever.RectTransform;
        gearbox.LeverButton = leverButton;
        return frame.RectTransform;
    }
}
