namespace Lanecraft.Engine.UI;

/// <summary>A typeface as the drawing back end picks it: a family and its weight and slant.</summary>
public readonly record struct FontFace(string Family, bool Bold, bool Italic);

/// <summary>Measures text the way the drawing back end will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of the text at that size, in the same units as the size.</summary>
    float MeasureWidth(FontFace face, ReadOnlySpan<char> text, float size);
}

/// <summary>How a font is drawn: an outline around the letters (as a fraction of the size) and its colour.</summary>
public sealed record FontMaterial(string Name, float OutlineWidth, Color OutlineColor);

/// <summary>
/// The fonts labels can name and the materials they can draw with. "Inter" is the text face and "LeagueSpartan"
/// the bold display face; the game's display font name "futurademic SDF" selects the display face and its
/// material "futurademic Popup" draws it with a dark outline. Unknown names fall back to the text face.
/// </summary>
public sealed class UiFonts
{
    public const string TextFamily = "Inter";
    public const string DisplayFamily = "LeagueSpartan";

    private readonly Dictionary<string, string> m_families = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, FontMaterial> m_materials = new(StringComparer.OrdinalIgnoreCase);

    public UiFonts()
    {
        m_families[TextFamily] = TextFamily;
        m_families[DisplayFamily] = DisplayFamily;
        m_families["futurademic SDF"] = DisplayFamily;
        AddMaterial(new FontMaterial("futurademic Popup", 0.12f, new Color(0.08f, 0.08f, 0.12f, 0.9f)));
    }

    /// <summary>Measures text; an estimate until the drawing back end puts in the real font metrics.</summary>
    public ITextMeasurer Measurer { get; set; } = new EstimatedMeasurer();

    /// <summary>Grows whenever fonts or measurer change, so labels lay themselves out again.</summary>
    public int Version { get; private set; }

    public void SetMeasurer(ITextMeasurer measurer)
    {
        Measurer = measurer;
        Version++;
    }

    public void AddMaterial(FontMaterial material)
    {
        m_materials[material.Name] = material;
        Version++;
    }

    public string ResolveFamily(string? name) =>
        name is not null && m_families.TryGetValue(name, out var family) ? family : TextFamily;

    public FontMaterial? FindMaterial(string? name) =>
        name is not null && m_materials.TryGetValue(name, out var m) ? m : null;

    /// <summary>Roughly half an em per letter; headless layout uses it so tests need no font files.</summary>
    private sealed class EstimatedMeasurer : ITextMeasurer
    {
        public float MeasureWidth(FontFace face, ReadOnlySpan<char> text, float size)
        {
            float w = 0f;
            foreach (char c in text) w += c == ' ' ? 0.25f : face.Bold ? 0.6f : 0.5f;
            return w * size;
        }
    }
}
