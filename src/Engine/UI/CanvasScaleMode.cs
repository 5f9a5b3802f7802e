namespace Lanecraft.Engine.UI;

/// <summary>How a screen-space canvas scales on a screen whose shape differs from its reference resolution.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The canvas is never narrower nor shorter than the reference: a 4:3 or 16:10 window gets extra height and an
    /// ultra-wide one extra width, so a layout made for 1280 × 720 never overlaps itself.
    /// </summary>
    Expand,

    /// <summary>Blends matching the width and the height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}
