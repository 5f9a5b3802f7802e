using Lanecraft.Engine;
using Lanecraft.Platform.Audio;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Game.Audio;

/// <summary>The city's background sound, through the "SFX" group, following the sky from day to night.</summary>
public sealed class CityAmbience : Component
{
    private readonly AmbienceGenerator m_ambience = new();
    private AudioSource? m_source;

    protected override void OnCreate()
    {
        m_source = MixerGroups.AddSource(GameObject, "SFX", spatial: false);
        m_source.Generator = m_ambience;
        m_source.Volume = 0.6f;
    }

    protected override void OnEnable() => m_source?.Play();

    protected override void OnUpdate()
    {
        // Dawn and dusk blend over the sun's last ten degrees either side of the horizon.
        if (TimeOfDaySky.Instance is { } sky) m_ambience.Day = Maths.Clamp01(0.5f + sky.SunAltitude / 20f);
    }
}
