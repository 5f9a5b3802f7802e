using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>The light every lit material receives: one sun, an ambient term and distance fog.</summary>
public sealed class SceneLighting
{
    /// <summary>The direction sunlight travels (from the sun into the world), normalised.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));

    /// <summary>Sun colour times its intensity.</summary>
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.9f);

    public Color AmbientColor { get; set; } = new(0.42f, 0.46f, 0.52f);

    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.88f);

    /// <summary>Exponential-squared fog density per metre; used while the quality level has fog.</summary>
    public float FogDensity { get; set; } = 0.004f;
}
