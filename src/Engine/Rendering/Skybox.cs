using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// The sky drawn behind everything by the first camera of a frame: a gradient from the horizon to the zenith,
/// a sun disc with a glow, drifting clouds and stars. Whoever owns the time of day writes these values.
/// </summary>
public sealed class Skybox : Component
{
    public Color ZenithColor { get; set; } = new(0.22f, 0.45f, 0.82f);

    public Color HorizonColor { get; set; } = new(0.7f, 0.8f, 0.92f);

    public Color GroundColor { get; set; } = new(0.36f, 0.38f, 0.4f);

    /// <summary>Unit vector from the world towards the sun.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.3f, 1f, -0.5f));

    public Color SunColor { get; set; } = new(1f, 0.95f, 0.85f);

    /// <summary>Angular radius of the sun disc in degrees.</summary>
    public float SunSize { get; set; } = 1.6f;

    /// <summary>0 = clear sky, 1 = overcast.</summary>
    public float CloudCoverage { get; set; } = 0.3f;

    public Color CloudColor { get; set; } = new(1f, 1f, 1f);

    /// <summary>0 by day, up to 1 on a dark night.</summary>
    public float StarBrightness { get; set; }
}
