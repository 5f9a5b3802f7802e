namespace Lanecraft.Engine;

public enum LightType
{
    /// <summary>Shines all round from its object, out to its range.</summary>
    Point,

    /// <summary>Shines along its object's forward axis in a cone.</summary>
    Spot,
}

/// <summary>
/// A local light the lit materials receive besides the sun (street lamps, headlights, brake glows). The renderer
/// takes the few that matter most to each frame's view (<see cref="LightSelection"/>); disable it to turn it off.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Metres; the light fades smoothly to nothing there.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>The spot's full cone angle in degrees.</summary>
    public float SpotAngle { get; set; } = 60f;

    /// <summary>
    /// How far round the light reaches onto faces turned away from it: 0 lights only what faces it, 1 lights a face
    /// side-on at half strength (headlights, whose beam meets the road at a glancing angle).
    /// </summary>
    public float Wrap { get; set; } = 0.3f;
}
