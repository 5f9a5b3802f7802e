using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Platform.Sky;

/// <summary>The colours and the sun of one moment of the day.</summary>
public readonly record struct SkyState(
    float SunAltitude,
    Vector3 SunDirection,
    Vector3 LightFrom,
    Color LightColor,
    float LightIntensity,
    Color Ambient,
    Color Zenith,
    Color Horizon,
    Color Ground,
    Color SunDiscColor,
    Color CloudColor,
    float Stars);

/// <summary>
/// The hour-to-light mapping. The sun follows a real path for the latitude and declination (east at dawn,
/// south at noon, west at dusk; world X is east, Z is north). At night the light is a dim blue moonlight from
/// opposite the sun.
/// </summary>
public static class SkyModel
{
    private static readonly Color s_dayLight = new(1f, 0.96f, 0.9f);
    private static readonly Color s_lowSun = new(1f, 0.58f, 0.32f);
    private static readonly Color s_moonLight = new(0.5f, 0.62f, 0.95f);

    private static readonly Color s_dayZenith = new(0.18f, 0.4f, 0.78f);
    private static readonly Color s_dayHorizon = new(0.66f, 0.79f, 0.93f);
    private static readonly Color s_duskZenith = new(0.22f, 0.26f, 0.5f);
    private static readonly Color s_duskHorizon = new(0.96f, 0.56f, 0.36f);
    private static readonly Color s_nightZenith = new(0.015f, 0.025f, 0.07f);
    private static readonly Color s_nightHorizon = new(0.06f, 0.09f, 0.17f);
    private static readonly Color s_overcast = new(0.62f, 0.65f, 0.69f);

    public static SkyState Evaluate(float hour, float coverage, float latitude, float declination)
    {
        var sun = SunDirection(hour, latitude, declination);
        float altitude = MathF.Asin(Math.Clamp(sun.Y, -1f, 1f)) * Maths.Rad2Deg;
        float day = Maths.SmoothStep(0f, 1f, Maths.InverseLerp(-6f, 10f, altitude));
        float dusk = Maths.Clamp01(1f - MathF.Abs(altitude - 2f) / 12f);
        float clouds = Maths.Clamp01(coverage);

        Color light;
        float intensity;
        Vector3 from;
        if (altitude >= 0f)
        {
            light = Color.Lerp(s_lowSun, s_dayLight, Maths.InverseLerp(0f, 25f, altitude));
            intensity = Maths.Lerp(0.35f, 1f, Maths.InverseLerp(0f, 20f, altitude));
            from = sun;
        }
        else
        {
            float t = Maths.InverseLerp(0f, -8f, altitude);
            light = Color.Lerp(s_lowSun, s_moonLight, t);
            intensity = Maths.Lerp(0.3f, 0.26f, t);
            // The moon stands opposite the sun, raised so its light always comes from above.
            from = Vector3.Normalize(new Vector3(-sun.X, MathF.Max(0.35f, -sun.Y), -sun.Z));
        }
        intensity *= 1f - 0.55f * clouds;

        var zenith = Color.Lerp(s_nightZenith, Color.Lerp(s_duskZenith, s_dayZenith, Maths.InverseLerp(2f, 20f, altitude)), day);
        var horizon = Color.Lerp(s_nightHorizon, Color.Lerp(s_duskHorizon, s_dayHorizon, 1f - dusk), day);
        float greyness = clouds * 0.75f;
        zenith = Color.Lerp(zenith, s_overcast * Maths.Lerp(0.12f, 1f, day), greyness);
        horizon = Color.Lerp(horizon, s_overcast * Maths.Lerp(0.15f, 1.05f, day), greyness * 0.8f);

        // By night a moonlit blue, so streets and cars between the lamps still read.
        var ambient = Color.Lerp(new Color(0.11f, 0.14f, 0.24f), new Color(0.4f, 0.45f, 0.54f), day);
        ambient = Color.Lerp(ambient, ambient * 1.15f, clouds);
        var ground = horizon * 0.45f;
        var sunDisc = Color.Lerp(s_lowSun, new Color(1f, 0.97f, 0.9f), Maths.InverseLerp(0f, 20f, altitude)) * (altitude > -3f ? 1f : 0f);
        var cloudColor = Color.Lerp(new Color(0.09f, 0.1f, 0.15f), Color.Lerp(new Color(1f, 0.72f, 0.55f), Color.White, 1f - dusk), day);
        float stars = Maths.Clamp01(1f - day * 1.6f) * (1f - clouds);

        return new SkyState(altitude, sun, from, light.WithAlpha(1f), intensity, ambient.WithAlpha(1f), zenith.WithAlpha(1f),
            horizon.WithAlpha(1f), ground.WithAlpha(1f), sunDisc.WithAlpha(1f), cloudColor.WithAlpha(1f), stars);
    }

    /// <summary>Unit vector towards the sun: X east, Y up, Z north.</summary>
    public static Vector3 SunDirection(float hour, float latitude, float declination)
    {
        float h = (hour - 12f) * 15f * Maths.Deg2Rad;
        float phi = latitude * Maths.Deg2Rad;
        float delta = declination * Maths.Deg2Rad;
        float east = -MathF.Cos(delta) * MathF.Sin(h);
        float north = MathF.Cos(phi) * MathF.Sin(delta) - MathF.Sin(phi) * MathF.Cos(delta) * MathF.Cos(h);
        float up = MathF.Sin(phi) * MathF.Sin(delta) + MathF.Cos(phi) * MathF.Cos(delta) * MathF.Cos(h);
        return Vector3.Normalize(new Vector3(east, up, north));
    }
}
