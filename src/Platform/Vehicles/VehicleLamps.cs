using Lanecraft.Engine;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// Lights a car's lamp materials from its controller: head (low/high beam), tail, brake, reverse and the
/// indicators with their blink. A lamp glows in its "_GlowColor" (its colour when it has none) times the strength.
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
