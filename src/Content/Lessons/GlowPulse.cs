using Lanecraft.Engine;

namespace Lanecraft.Content.Lessons;

/// <summary>Makes a glow material breathe: its opacity swings between a low and a high value.</summary>
public sealed class GlowPulse : Component
{
    private float m_base = -1f;

    public Material? Material { get; set; }

    public float Period { get; set; } = 1.6f;

    protected override void OnUpdate()
    {
        if (Material is null) return;
        var c = Material.Color;
        if (m_base < 0f) m_base = c.A;
        float wave = 0.5f + 0.5f * MathF.Sin((float)Time.Time * MathF.Tau / Period);
        Material.Color = c.WithAlpha(m_base * (0.45f + 0.55f * wave));
    }
}
