using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;
using static Lanecraft.Content.Controls.DrivingScreenParts;

namespace Lanecraft.Content.Controls;

/// <summary>
/// The instrument cluster at the lower left: a round rev-counter dial with its needle, red zone and the gear in
/// the quarter the needle never sweeps, the speed beside it, and small fuel and turbo gauges above the on-screen
/// arrows. All of it stays left of and below the drive's popups, which float up from just under the middle.
/// </summary>
internal static class DrivingDashboard
{
    private const float Dial = 196f;
    private const float ArcSize = Dial * 0.9f;
    private static readonly Color Track = new(1f, 1f, 1f, 0.14f);
    private static readonly Color RedZone = new(0.92f, 0.16f, 0.14f, 0.95f);
    private const string OutlinedText = "futurademic Popup";

    public static UIDashboard Build(Transform parent)
    {
        var root = Rect(parent, "Dashboard", BottomLeft, new Vector2(398f, 118f), new Vector2(Dial, Dial));
        var face = Disc(root.Transform, "Face", Vector2.Zero, Dial, Face);
        face.RaycastTarget = false;

        // The arc runs clockwise from the bottom (0 rpm) round to the right (8000 rpm): three quarters of a turn.
        var ring = DialArt.Ring("DialRing", 256, 0.8f);
        Arc(root.Transform, "Track", ring, Track, FillOrigin.Bottom, true, 0.75f);
        var red = Arc(root.Transform, "RedZone", ring, RedZone, FillOrigin.Right, false, 0f);
        var rpm = Arc(root.Transform, "RPM", ring, Accent, FillOrigin.Bottom, true, 0f);

        var needle = Panel(root.Transform, "Needle", Middle, Vector2.Zero, new Vector2(5f, ArcSize * 0.42f), Color.White, 2.5f);
        needle.RectTransform.Pivot = new Vector2(0.5f, 0f);
        needle.RaycastTarget = false;
        var gradient = needle.GameObject.AddComponent<UIGradient>();
        gradient.m_color1 = new Color(1f, 0.35f, 0.2f);
        gradient.m_color2 = Color.White;
        var cap = Disc(root.Transform, "NeedleCap", Vector2.Zero, 16f, Color.White);
        cap.RaycastTarget = false;

        var speed = Text(root.Transform, "Speed", "0", new Vector2(Dial * 0.5f + 58f, -Dial * 0.2f), new Vector2(120f, 50f), 44f, Ink);
        var unit = Text(root.Transform, "Unit", "km/h", new Vector2(Dial * 0.5f + 58f, -Dial * 0.2f - 36f), new Vector2(60f, 24f), 16f, new Color(1f, 1f, 1f, 0.8f), display: false);
        // The speed stands on the road itself, so it needs an edge to read over a sunlit pavement or a white car.
        speed.Material = OutlinedText;
        unit.Material = OutlinedText;
        // The lower right quarter is the one the needle never crosses (it sweeps from the bottom round the left).
        var gear = Text(root.Transform, "Gear", "D", new Vector2(Dial * 0.2f, -Dial * 0.2f), new Vector2(44f, 40f), 30f, Accent);

        SmallGauge(parent, "Fuel", new Vector2(220f, 330f), "E", "F", out var fuelNeedle);
        var turbo = SmallGauge(parent, "Turbo", new Vector2(90f, 330f), "0", "MAX", out var turboNeedle);

        var dashboard = root.GameObject.AddComponent<UIDashboard>();
        dashboard.SpeedometerRPM = rpm;
        dashboard.RPM0 = 0f;
        dashboard.RPM8000 = 0.75f;
        dashboard.SpeedometerRedZone = red;
        dashboard.RedZone0 = 0.75f;
        dashboard.RedZone8000 = 0f;
        dashboard.Arrow = needle;
        dashboard.ArrowGradient = gradient;
        dashboard.ArrowZRotation0 = 180f;
        dashboard.ArrowZRotation8000 = -90f;
        dashboard.Speedometer = speed;
        dashboard.CurrentGear = gear;
        dashboard.FuelLevel = fuelNeedle;
        dashboard.TurboGauge = turbo;
        dashboard.TurboLevel = turboNeedle;
        dashboard.TurboMin = 45f;
        dashboard.TurboMax = -45f;
        return dashboard;
    }

    private static Image Arc(Transform parent, string name, Texture ring, Color color, FillOrigin origin, bool clockwise, float amount)
    {
        // The radial fill cuts a pie from the ring picture: a round arc with square ends.
        var arc = Panel(parent, name, Middle, Vector2.Zero, new Vector2(ArcSize), color);
        arc.Sprite = ring;
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillOrigin = origin;
        arc.FillClockwise = clockwise;
        arc.FillAmount = amount;
        arc.RaycastTarget = false;
        return arc;
    }

    /// <summary>A small half-dial with a needle that swings ±45° and a letter at each end.</summary>
    private static GameObject SmallGauge(Transform parent, string name, Vector2 position, string low, string high, out Image needle)
    {
        var face = Panel(parent, name + "Gauge", BottomLeft, position, new Vector2(120f, 64f), Face, 14f);
        face.RaycastTarget = false;
        Text(face.Transform, "Low", low, new Vector2(-42f, -14f), new Vector2(40f, 22f), 15f, Ink, display: false);
        Text(face.Transform, "High", high, new Vector2(42f, -14f), new Vector2(40f, 22f), 15f, Ink, display: false);
        Text(face.Transform, "Name", name.ToUpperInvariant(), new Vector2(0f, -20f), new Vector2(70f, 20f), 12f, new Color(1f, 1f, 1f, 0.6f), display: false);
        needle = Panel(face.Transform, name + "Needle", Middle, new Vector2(0f, -12f), new Vector2(5f, 40f), Accent);
        needle.RectTransform.Pivot = new Vector2(0.5f, 0f);
        needle.RaycastTarget = false;
        return face.GameObject;
    }
}
