using Lanecraft.Engine;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// Lights a car's lamp materials from its controller: head (low/high beam), tail, brake, reverse and the
/// indicators with their blink. A lamp glows in its "_GlowColor" (its colour when it has none) times the strength.
/// The head lamps' beam and the tail's glow are real lights on the road: the beam reaches further and narrower
/// on high beam; the glow is red under braking and white in reverse.
/// </summary>
public sealed class VehicleLamps : Component
{
    public const string GlowProperty = "_GlowColor";

    private VehicleController? m_car;

    public List<Material> HeadLamps { get; } = new();
    public List<Material> TailLamps { get; } = new();
    public List<Material> BrakeLamps { get; } = new();
    public List<Material> ReverseLamps { get; } = new();
    public List<Material> LeftIndicators { get; } = new();
    public List<Material> RightIndicators { get; } = new();

    /// <summary>The spot light ahead of the car while its head lamps are on.</summary>
    public Light? HeadBeam { get; set; }

    /// <summary>The light behind the car from its tail, brake and reverse lamps.</summary>
    public Light? RearGlow { get; set; }

    private static readonly Color BrakeRed = new(1f, 0.08f, 0.05f);

    protected override void OnStart() => m_car = GetComponentInParent<VehicleController>();

    protected override void OnLateUpdate()
    {
        if (m_car is null) return;
        bool lights = m_car.LowBeamHeadLightsOn || m_car.HighBeamHeadLightsOn;
        Set(HeadLamps, m_car.HighBeamHeadLightsOn ? 1.6f : lights ? 1f : 0.05f);
        Set(TailLamps, lights ? 0.6f : 0.05f);
        Set(BrakeLamps, m_car.IsBraking ? 1.2f : 0.05f);
        Set(ReverseLamps, m_car.IsReversing ? 1f : 0.03f);
        bool lit = m_car.IndicatorLampsLit;
        var state = m_car.IndicatorsOn;
        Set(LeftIndicators, lit && state is IndicatorsOn.Left or IndicatorsOn.All ? 1.4f : 0.05f);
        Set(RightIndicators, lit && state is IndicatorsOn.Right or IndicatorsOn.All ? 1.4f : 0.05f);
        if (HeadBeam is { } beam)
        {
            bool high = m_car.HighBeamHeadLightsOn;
            beam.Enabled = lights;
            beam.Range = high ? 58f : 34f;
            beam.SpotAngle = high ? 36f : 48f;
            beam.Intensity = high ? 3.4f : 2.8f;
        }
        if (RearGlow is { } glow)
        {
            bool reversing = m_car.IsReversing, braking = m_car.IsBraking;
            // Tail lamps alone are too faint to light the road; the glow is for the brake and reverse lamps.
            glow.Enabled = reversing || braking;
            glow.Color = reversing ? Color.White : BrakeRed;
            glow.Intensity = reversing ? 1.1f : 1.2f;
            glow.Range = reversing ? 7f : 5f;
        }
    }

    private static void Set(List<Material> lamps, float strength)
    {
        for (int i = 0; i < lamps.Count; i++)
        {
            var m = lamps[i];
            var c = m.HasProperty(GlowProperty) ? m.GetColor(GlowProperty) : m.Color;
            var glow = new Color(c.R * strength, c.G * strength, c.B * strength, 1f);
            if (m.GetColor(Material.EmissionProperty) != glow) m.SetColor(Material.EmissionProperty, glow);
        }
    }
}
