namespace Lanecraft.Engine.UI;

/// <summary>
/// A box that shows a picture as it is: a texture, or what a camera drew into a render target (a menu's still of
/// the city). Shows nothing while it has neither, or while its target has not been drawn yet.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>Shown instead of <see cref="Texture"/> when set.</summary>
    public RenderTarget? Target { get; set; }
}
