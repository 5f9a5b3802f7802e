namespace Lanecraft.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Only a part of the image shows, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: Left or Right; vertical: Bottom or Top; radial: any of the four.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>
/// A coloured box: a texture, or (with no texture) a flat panel with optional rounded corners and outline,
/// shown whole or partly filled.
/// </summary>
public sealed class Image : Graphic
{
    private float m_fillAmount = 1f;

    public Texture? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills run clockwise from their origin when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in UI units of a panel without texture.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of the panel's outline in UI units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Tints the image's vertices one by one (square panels and textures); null draws it in one colour.</summary>
    public IVertexColorEffect? VertexEffect { get; set; }

    /// <summary>
    /// Writes the visible part as a fan of points in the box's 0..1 space (x right, y up) and returns how many.
    /// The first point is the fan's hub; triangles are (0, i, i+1). Returns 0 when nothing shows.
    /// </summary>
    public int GetFillShape(Span<System.Numerics.Vector2> points) =>
        Type == ImageType.Simple ? ImageFill.Whole(points) : ImageFill.Build(FillMethod, FillOrigin, FillAmount, FillClockwise, points);
}
