using Lanecraft.Engine;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Content;

/// <summary>Tints the sun's flare with the light colour and hides it once the sun is well below the horizon.</summary>
internal sealed class ShowcaseSunFlare : Component
{
    private LensFlare? m_flare;

    protected override void OnStart() => m_flare = GetComponent<LensFlare>();

    protected override void OnLateUpdate()
    {
        var sky = TimeOfDaySky.Instance;
        if (m_flare is null || sky is null) return;
        m_flare.Color = sky.LightColor;
        m_flare.Enabled = sky.SunAltitude > -3f;
    }
}
