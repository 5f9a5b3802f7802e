namespace Lanecraft.Engine.UI;

/// <summary>
/// The look of a stretch of rich text. Sizes and offsets are kept relative where the markup was relative, so a
/// label can lay the same text out at any font size.
/// </summary>
public readonly record struct TextStyle(
    float SizeScale,
    float AbsoluteSize,
    bool Bold,
    bool Italic,
    Color? Color,
    float VOffsetEm,
    float VOffsetUnits,
    string? Font,
    string? Material)
{
    public static TextStyle Plain => new(1f, 0f, false, false, null, 0f, 0f, null, null);

    /// <summary>The size in UI units for a label of that font size.</summary>
    public float SizeFor(float fontSize) => AbsoluteSize > 0f ? AbsoluteSize : fontSize * SizeScale;

    /// <summary>The upward shift in UI units for a label of that font size.</summary>
    public float VOffsetFor(float fontSize) => VOffsetEm * SizeFor(fontSize) + VOffsetUnits;
}

/// <summary>A stretch of the visible text, <see cref="Start"/> and <see cref="Length"/> counted in it, in one style.</summary>
public readonly record struct TextRun(int Start, int Length, TextStyle Style);
