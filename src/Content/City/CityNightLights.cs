using Lanecraft.Engine;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Content.City;

/// <summary>
/// Switches the city's night renderers (lit windows, lamp light) on at night and off by day, checking the
/// sky every 120th frame, at once when the city starts and when another sky takes charge.
/// </summary>
public sealed class CityNightLights : Component
{
    private bool? m_night;
    private TimeOfDaySky? m_sky;

    public List<Renderer> Renderers { get; } = new();

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        if (Time.FrameCount % 120 == 0 || TimeOfDaySky.Instance != m_sky) Apply();
    }

    private void Apply()
    {
        var sky = TimeOfDaySky.Instance;
        m_sky = sky;
        if (sky is null) return;
        bool night = sky.IsNight;
        if (m_night == night) return;
        m_night = night;
        foreach (var r in Renderers) r.Enabled = night;
    }
}
