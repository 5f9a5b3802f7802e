namespace Lanecraft.Engine;

/// <summary>
/// Blurs and darkens the edges of what its camera draws into a render target (the menu backdrop's still of the
/// city). Switch it on only for such captures: it costs two extra full-image passes.
/// </summary>
public sealed class BlurEffect : Component
{
    /// <summary>Blur radius in pixels of the target.</summary>
    public float Radius { get; set; } = 6f;

    /// <summary>0 = no vignette, 1 = corners fade to black.</summary>
    public float Vignette { get; set; } = 0.35f;
}
