namespace Lanecraft.Engine;

/// <summary>
/// A soft dark ellipse laid flat under its object, turned with the object's heading: a cheap shadow for cars
/// and props. Drawn only while the quality level has shadows.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Size across (X) and along (Z) in metres.</summary>
    public float Width { get; set; } = 2f;

    public float Length { get; set; } = 4f;

    public float Opacity { get; set; } = 0.55f;

    /// <summary>Height of the ground below the object's origin, in the object's up direction (usually negative).</summary>
    public float GroundOffset { get; set; }
}
