using Lanecraft.Engine;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Game.Environment;

/// <summary>The sun's lens flare takes the sky's light colour and goes out once the sun is more than 3 degrees below the horizon; checked once a second.</summary>
public sealed class SunFlare : Component
{
    private const float HiddenBelow = -3f;

    private LensFlare? m_flare;
    private TimeOfDaySky? m_sky;
    private float m_timeSinceUpdate;
    private float m_updateInterval = 1f;

    protected override void OnCreate() => m_flare = GetComponent<LensFlare>();

    protected override void OnLateUpdate()
    {
        if (m_timeSinceUpdate >= m_updateInterval)
        {
            if (!m_sky.IsAlive()) m_sky = TimeOfDaySky.Instance;
            m_timeSinceUpdate = 0f;
            if (m_sky is not null && m_flare is not null)
            {
                m_flare.Color = m_sky.LightColor;
                m_flare.Enabled = m_sky.SunAltitude > HiddenBelow;
            }
        }
        m_timeSinceUpdate += Time.DeltaTime;
    }
}
