using System.Numerics;
using System.Text;

namespace Lanecraft.Engine.UI;

/// <summary>
/// A text in a UI box, with rich-text markup (see <see cref="RichText"/>) unless <see cref="RichText"/> is off.
/// Player-typed text must go through <see cref="UI.RichText.Escape"/> before it is mixed into markup.
/// </summary>
public sealed class Label : Graphic
{
    private readonly StringBuilder m_visible = new();
    private readonly List<TextRun> m_styled = new();
    private readonly TextLayout m_layout = new();
    private string m_text = "";
    private string m_visibleText = "";
    private bool m_parsed;
    private bool m_parsedRich;
    private TextSettings m_laidOutFor;
    private int m_laidOutFontsVersion = -1;
    private (bool Auto, float Min, float Max) m_laidOutAuto;

    public string Text
    {
        get => m_text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, m_text) || value == m_text) return;
            m_text = value;
            m_parsed = false;
        }
    }

    public bool RichText { get; set; } = true;

    /// <summary>A font name the fonts know ("Inter", "LeagueSpartan", "futurademic SDF").</summary>
    public string Font { get; set; } = UiFonts.TextFamily;

    /// <summary>A font material name, or null for plain letters.</summary>
    public string? Material { get; set; }

    /// <summary>In UI units.</summary>
    public float FontSize { get; set; } = 24f;

    public bool Bold { get; set; }

    public bool Italic { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WordWrap { get; set; } = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shrinks (or grows) the font between the two sizes so the text fits its box.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 10f;

    public float MaxFontSize { get; set; } = 72f;

    public Label()
    {
        RaycastTarget = false;
    }

    /// <summary>The characters shown, once the markup is taken out.</summary>
    public string VisibleText
    {
        get
        {
            EnsureParsed();
            return m_visibleText;
        }
    }

    /// <summary>The text laid out in the current box; rebuilt only when something that matters changed.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureParsed();
            var fonts = Engine.UI.Fonts;
            var settings = new TextSettings(RectTransform.Rect, FontSize, Font, Material, Bold, Italic, Alignment, WordWrap, Overflow, LineSpacing);
            var auto = (AutoSize, MinFontSize, MaxFontSize);
            if (m_laidOutFontsVersion == fonts.Version && settings == m_laidOutFor && auto == m_laidOutAuto)
                return m_layout;
            m_laidOutFor = settings;
            m_laidOutAuto = auto;
            m_laidOutFontsVersion = fonts.Version;
            if (AutoSize) BuildAutoSized(settings, fonts);
            else m_layout.Build(m_visibleText, m_styled, settings, fonts);
            return m_layout;
        }
    }

    /// <summary>Where a caret before visible character <paramref name="index"/> stands: the top of its line in box space, and the line's height.</summary>
    public (Vector2 Top, float Height) GetCaretPosition(int index)
    {
        var layout = Layout;
        var lines = layout.Lines;
        if (lines.Count == 0) return (new Vector2(RectTransform.Rect.X, RectTransform.Rect.YMax), FontSize);
        index = Math.Clamp(index, 0, m_visibleText.Length);
        int li = 0;
        while (li + 1 < lines.Count && lines[li + 1].FirstChar <= index) li++;
        var line = lines[li];
        float x = line.Left;
        var fonts = Engine.UI.Fonts;
        for (int i = line.FirstRun; i < line.FirstRun + line.RunCount; i++)
        {
            var r = layout.Runs[i];
            if (index >= r.Start + r.Length)
            {
                x = r.TopLeft.X + r.Width;
                continue;
            }
            if (index > r.Start) x = r.TopLeft.X + fonts.Measurer.MeasureWidth(r.Face, m_visibleText.AsSpan(r.Start, index - r.Start), r.Size);
            else x = r.TopLeft.X;
            break;
        }
        return (new Vector2(x, line.Top), line.Height);
    }

    private void BuildAutoSized(in TextSettings settings, UiFonts fonts)
    {
        float lo = MathF.Min(MinFontSize, MaxFontSize), hi = MathF.Max(MinFontSize, MaxFontSize);
        m_layout.Build(m_visibleText, m_styled, settings with { FontSize = hi }, fonts);
        if (m_layout.Fits) return;
        for (int i = 0; i < 8 && hi - lo > 0.25f; i++)
        {
            float mid = (lo + hi) * 0.5f;
            m_layout.Build(m_visibleText, m_styled, settings with { FontSize = mid }, fonts);
            if (m_layout.Fits) lo = mid;
            else hi = mid;
        }
        m_layout.Build(m_visibleText, m_styled, settings with { FontSize = lo }, fonts);
    }

    private void EnsureParsed()
    {
        if (m_parsed && m_parsedRich == RichText) return;
        m_parsed = true;
        m_parsedRich = RichText;
        if (RichText)
        {
            UI.RichText.Parse(m_text, m_visible, m_styled);
            m_visibleText = m_visible.ToString();
        }
        else
        {
            m_styled.Clear();
            m_visibleText = m_text;
            if (m_text.Length > 0) m_styled.Add(new TextRun(0, m_text.Length, TextStyle.Plain));
        }
        m_laidOutFontsVersion = -1;
    }
}
