/*
 * Puts the drift panel and two currency flashes on a canvas of their own and wires each to the
 * game component that drives it. Build makes the canvas, then DriftPanel and Flash each assemble
 * one box under it. Both follow the same order: switch the box off, add its group and graphics,
 * add the component, fill its fields, switch it on. Keep that order, so that the component does
 * not start with its fields unset.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Rules;
using static Lanecraft.Content.Controls.DrivingScreenParts;

namespace Lanecraft.Content.FreeRide;

/// <summary>
/// Free ride's part of the driving screen, at the top in the middle, clear of the controls along the edges: the
/// drift panel (the running score, the multiplier and a bar towards the next one) and under it the gold and XP
/// flashes. In a career lesson they remove themselves.
/// </summary>
public static class FreeRideHud
{
    public const string CanvasName = "FreeRideHud";
    public const string DriftPanelName = "DriftPanel";

    /// <summary>
    /// Anchored to the middle of the top edge, so x counts from the centre line and y is negative
    /// going down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Color Drift = new(1f, 0.72f, 0.2f);
    private static readonly Color Gold = new(1f, 0.84f, 0.25f);

    /// <summary>How much a slide scores for its angle (input: degrees / 45): a clean slide of 30 to 60 degrees pays best, a spin pays less.</summary>
    public static Curve DriftCurve() => new((0f, 0f), (0.27f, 0.35f), (0.5f, 0.75f), (1f, 1f), (1.4f, 1.1f), (2f, 0.7f));

    public static void Build(GameEngine engine)
    {
        var canvas = UiFactory.CreateCanvas(engine, CanvasName, sortingOrder: 8);
        DriftPanel(canvas.Transform);
        // The boxes are 170 wide at -95 and 95, which leaves 20 between them. Their tops are at
        // -128, just under the drift panel, which ends at -124.
        Flash<InGameGoldAmount>(canvas.Transform, "InGameGoldAmount", new Vector2(-95f, -150f), Gold, coin: true);
        Flash<InGameXPAmount>(canvas.Transform, "InGameXPAmount", new Vector2(95f, -150f), Ink, coin: false);
    }

    private static DriftManager DriftPanel(Transform parent)
    {
        var panel = UiFactory.CreateRect(parent, DriftPanelName).Place(Top, Middle, new Vector2(0f, -78f), new Vector2(330f, 92f));
        // Off until the score, multiplier, bar and curve are assigned below.
        panel.GameObject.SetActive(false);
        panel.GameObject.AddComponent<CanvasGroup>();
        var face = panel.GameObject.AddComponent<Image>();
        face.Color = Face;
        face.CornerRadius = 18f;
        face.RaycastTarget = false;
        var caption = Text(panel.Transform, "Caption", "DRIFT", new Vector2(-112f, 24f), new Vector2(90f, 24f), 17f, new Color(1f, 1f, 1f, 0.6f));
        // Text gives the display font by default; the caption takes the plain one.
        caption.Font = UiFonts.TextFamily;
        var score = Text(panel.Transform, "XP", "0XP", new Vector2(-28f, -2f), new Vector2(230f, 52f), 42f, Drift);
        var multiplier = Text(panel.Transform, "Multiplier", "x1", new Vector2(118f, -2f), new Vector2(70f, 52f), 38f, Ink);
        var track = UiFactory.CreateRect(panel.Transform, "Track").Place(Middle, Middle, new Vector2(0f, -34f), new Vector2(290f, 8f)).GameObject.AddComponent<Image>();
        track.Color = new Color(1f, 1f, 1f, 0.18f);
        track.CornerRadius = 4f;
        track.RaycastTarget = false;
        // The bar fills the whole track and is cut by FillAmount, not resized: 0.5 would show 145
        // of the 290 pixels. It starts empty.
        var bar = UiFactory.CreateRect(track.Transform, "MultiplierProgress").Stretch().GameObject.AddComponent<Image>();
        bar.Color = Drift;
        bar.CornerRadius = 4f;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;

        var drift = panel.GameObject.AddComponent<DriftManager>();
        drift.XP = score;
        drift.Multiplier = multiplier;
        drift.MultiplierProgress = bar;
        // The curve's input is the angle over 45: 22.5 degrees gives 0.5 and scores 0.75, 45
        // degrees scores 1, 63 degrees 1.1, and at 90 degrees it is back to 0.7.
        drift.curve = DriftCurve();
        panel.GameObject.SetActive(true);
        return drift;
    }

    /// <summary>
    /// T picks the component that runs the flash; the box is the same for both currencies but for
    /// the ink and the coin.
    /// </summary>
    private static void Flash<T>(Transform parent, string name, Vector2 position, Color ink, bool coin) where T : CurrencyFlash, new()
    {
        var box = UiFactory.CreateRect(parent, name).Place(Top, Middle, position, new Vector2(170f, 44f));
        box.GameObject.SetActive(false);
        box.GameObject.AddComponent<CanvasGroup>();
        var face = box.GameObject.AddComponent<Image>();
        face.Color = Face;
        face.CornerRadius = 22f;
        face.RaycastTarget = false;
        if (coin)
        {
            var disc = UiFactory.CreateRect(box.Transform, "Coin").Place(Middle, Middle, new Vector2(-58f, 0f), new Vector2(28f, 28f)).GameObject.AddComponent<Image>();
            disc.Color = Gold;
            // Half of the 28 pixel side, which makes the square a circle.
            disc.CornerRadius = 14f;
            disc.OutlineWidth = 3f;
            disc.OutlineColor = new Color(0.7f, 0.5f, 0.1f);
            disc.RaycastTarget = false;
        }
        // With a coin the text moves 14 to the right and narrows from 160 to 120, to leave the
        // left end to the disc.
        var label = Text(box.Transform, "Text", "", new Vector2(coin ? 14f : 0f, 0f), new Vector2(coin ? 120f : 160f, 40f), 26f, ink);
        box.GameObject.AddComponent<T>().Text = label;
        box.GameObject.SetActive(true);
    }
}
