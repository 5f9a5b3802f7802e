using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Platform.Sky;

/// <summary>
/// The time of day: an hour from 0 to 24 turns into the sun's place, the light's colour, the sky's colours
/// and the night flag, which it hands to the lit shader (sun, ambient, fog) and the sky drawing. The hour is
/// advanced by a <see cref="TimeOfDayClock"/> on the same object, or written by whoever owns it (online play).
/// </summary>
public sealed class TimeOfDaySky : Component
{
    private static TimeOfDaySky? s_instance;

    private float m_hour = 12f;
    private float m_cloudCoverage = 0.2f;
    private float m_computedHour = float.NaN;
    private float m_computedCoverage = float.NaN;
    private Skybox? m_skybox;

    /// <summary>The sky of the live world, or null.</summary>
    public static TimeOfDaySky? Instance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>Hour of the day, kept in 0 ≤ hour &lt; 24.</summary>
    public float Hour
    {
        get => m_hour;
        set => m_hour = float.IsFinite(value) ? Maths.Repeat(value, 24f) % 24f : m_hour;
    }

    /// <summary>0 = clear, 1 = overcast.</summary>
    public float CloudCoverage
    {
        get => m_cloudCoverage;
        set => m_cloudCoverage = float.IsNaN(value) ? 0f : Maths.Clamp01(value);
    }

    /// <summary>Degrees north of the equator; with the declination it sets the sun's path.</summary>
    public float Latitude { get; set; } = 50f;

    /// <summary>The sun's declination in degrees (about +23 at midsummer, −23 at midwinter).</summary>
    public float SunDeclination { get; set; } = 12f;

    /// <summary>The sun's height above the horizon in degrees (negative below it).</summary>
    public float SunAltitude { get; private set; }

    /// <summary>Unit vector from the world towards the sun.</summary>
    public Vector3 SunDirection { get; private set; }

    /// <summary>The sun is below the horizon.</summary>
    public bool IsNight => SunAltitude < 0f;

    public bool IsDay => !IsNight;

    /// <summary>Colour of the light the world is lit by (sunlight by day, moonlight by night), without its strength.</summary>
    public Color LightColor { get; private set; }

    /// <summary>Strength of that light, 0..1.</summary>
    public float LightIntensity { get; private set; }

    public Color AmbientColor { get; private set; }

    public Color FogColor { get; private set; }

    /// <summary>An object turned to face the sun on every refresh (carries the sun's lens flare).</summary>
    public Transform? SunTransform { get; set; }

    protected override void OnCreate()
    {
        s_instance = this;
        m_skybox = GetComponent<Skybox>() ?? GameObject.AddComponent<Skybox>();
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnLateUpdate()
    {
        if (m_hour != m_computedHour || m_cloudCoverage != m_computedCoverage) Refresh();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Recomputes the light and the sky from the hour and the clouds now, rather than at the end of the frame.</summary>
    public void Refresh()
    {
        m_computedHour = m_hour;
        m_computedCoverage = m_cloudCoverage;
        var state = SkyModel.Evaluate(m_hour, m_cloudCoverage, Latitude, SunDeclination);
        SunAltitude = state.SunAltitude;
        SunDirection = state.SunDirection;
        LightColor = state.LightColor;
        LightIntensity = state.LightIntensity;
        AmbientColor = state.Ambient;
        FogColor = state.Horizon;

        if (GameObject is null) return;
        var lighting = Engine.Lighting;
        lighting.SunDirection = -state.LightFrom;
        lighting.SunColor = state.LightColor * state.LightIntensity;
        lighting.AmbientColor = state.Ambient;
        lighting.FogColor = state.Horizon;
        if (SunTransform is { } sun && !sun.GameObject.IsDestroyed) sun.Rotation = Rotations.LookRotation(state.SunDirection);
        if (m_skybox.IsAlive())
        {
            m_skybox!.ZenithColor = state.Zenith;
            m_skybox.HorizonColor = state.Horizon;
            m_skybox.GroundColor = state.Ground;
            m_skybox.SunDirection = state.SunDirection;
            m_skybox.SunColor = state.SunDiscColor;
            m_skybox.CloudCoverage = m_cloudCoverage;
            m_skybox.CloudColor = state.CloudColor;
            m_skybox.StarBrightness = state.Stars;
        }
    }
}
