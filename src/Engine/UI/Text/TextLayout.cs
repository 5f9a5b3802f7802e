using System.Numerics;

namespace Lanecraft.Engine.UI;

public enum TextOverflow
{
    /// <summary>Lines that do not fit are drawn past the box.</summary>
    Overflow,

    /// <summary>Lines that do not fit the box's height are left out.</summary>
    Truncate,
}

/// <summary>
/// A piece of laid-out text in one face, size and colour: the visible characters
/// [<see cref="Start"/>, <see cref="Start"/> + <see cref="Length"/>), with the top-left corner of its
/// <see cref="Size"/>-tall glyph box at <see cref="TopLeft"/> in the label's box space (y up).
/// </summary>
public readonly record struct GlyphRun(int Start, int Length, FontFace Face, float Size, Color? Color, string? Material, Vector2 TopLeft, float Width);

/// <summary>One line: its glyph runs, where its first character starts and how tall it is.</summary>
public readonly record struct TextLine(int FirstRun, int RunCount, int FirstChar, int CharCount, float Top, float Height, float Left, float Width);

/// <summary>Lays styled runs into lines inside a box: word wrap, hard breaks, alignment, baselines shared across sizes.</summary>
public sealed class TextLayout
{
    /// <summary>Where the baseline sits below the top of a glyph box, as a fraction of the size.</summary>
    public const float Ascent = 0.8f;

    public const float Descent = 0.22f;

    private readonly List<GlyphRun> m_runs = new();
    private readonly List<TextLine> m_lines = new();
    private int m_lineFirstRun;

    public IReadOnlyList<GlyphRun> Runs => m_runs;

    public IReadOnlyList<TextLine> Lines => m_lines;

    /// <summary>The widest line and the sum of the line heights.</summary>
    public Vector2 Size { get; private set; }

    public float FontSize { get; private set; }

    /// <summary>True when the text fits the box (its width when wrapping is off, and its height).</summary>
    public bool Fits { get; private set; }

    internal void Build(string visible, List<TextRun> styled, in TextSettings s, UiFonts fonts)
    {
        m_runs.Clear();
        m_lines.Clear();
        m_lineFirstRun = 0;
        FontSize = s.FontSize;
        var measurer = fonts.Measurer;
        float maxWidth = s.Wrap ? s.Box.Width : float.PositiveInfinity;
        float widest = 0f;
        float lineX = 0f, contentWidth = 0f;
        int lineFirstRun = 0, lineFirstChar = 0;
        float y = 0f;
        int runIndex = 0;
        int pos = 0;
        bool fits = true;

        while (pos <= visible.Length)
        {
            bool end = pos == visible.Length;
            if (end || visible[pos] == '\n')
            {
                EndLine(lineFirstRun, lineFirstChar, pos, contentWidth, ref y, s);
                widest = MathF.Max(widest, contentWidth);
                lineX = 0f;
                contentWidth = 0f;
                lineFirstRun = m_runs.Count;
                lineFirstChar = pos + 1;
                if (end) break;
                pos++;
                continue;
            }
            bool space = visible[pos] == ' ';
            int wordEnd = pos;
            while (wordEnd < visible.Length && visible[wordEnd] != '\n' && (visible[wordEnd] == ' ') == space) wordEnd++;

            float width = MeasureRange(visible, styled, pos, wordEnd, s, fonts, measurer);
            if (!space && lineX > 0f && lineX + width > maxWidth + 0.01f)
            {
                EndLine(lineFirstRun, lineFirstChar, pos, contentWidth, ref y, s);
                widest = MathF.Max(widest, contentWidth);
                lineX = 0f;
                contentWidth = 0f;
                lineFirstRun = m_runs.Count;
                lineFirstChar = pos;
            }
            if (!space && !float.IsInfinity(maxWidth) && width > maxWidth + 0.01f) fits = false;
            AddRange(visible, styled, ref runIndex, pos, wordEnd, ref lineX, s, fonts, measurer);
            if (!space) contentWidth = lineX;
            pos = wordEnd;
        }

        float height = y;
        Size = new Vector2(widest, height);
        if (!s.Wrap && widest > s.Box.Width + 0.01f) fits = false;
        if (height > s.Box.Height + 0.01f) fits = false;
        Fits = fits;
        Place(s);
    }

    private static float MeasureRange(string visible, List<TextRun> styled, int from, int to, in TextSettings s, UiFonts fonts, ITextMeasurer m)
    {
        float w = 0f;
        for (int r = 0; r < styled.Count && from < to; r++)
        {
            var run = styled[r];
            int a = Math.Max(from, run.Start), b = Math.Min(to, run.Start + run.Length);
            if (a >= b) continue;
            w += m.MeasureWidth(FaceOf(run.Style, s, fonts), visible.AsSpan(a, b - a), run.Style.SizeFor(s.FontSize));
        }
        return w;
    }

    private void AddRange(string visible, List<TextRun> styled, ref int runIndex, int from, int to, ref float x, in TextSettings s, UiFonts fonts, ITextMeasurer m)
    {
        while (runIndex < styled.Count && styled[runIndex].Start + styled[runIndex].Length <= from) runIndex++;
        for (int r = runIndex; r < styled.Count; r++)
        {
            var run = styled[r];
            if (run.Start >= to) break;
            int a = Math.Max(from, run.Start), b = Math.Min(to, run.Start + run.Length);
            if (a >= b) continue;
            var face = FaceOf(run.Style, s, fonts);
            float size = run.Style.SizeFor(s.FontSize);
            float w = m.MeasureWidth(face, visible.AsSpan(a, b - a), size);
            // The vertical place is set when the line ends; keep the shift for now in Y.
            var glyph = new GlyphRun(a, b - a, face, size, run.Style.Color, run.Style.Material ?? s.Material, new Vector2(x, run.Style.VOffsetFor(s.FontSize)), w);
            if (m_runs.Count > m_lineFirstRun)
            {
                var last = m_runs[^1];
                if (last.Start + last.Length == a && last.Face == face && last.Size == size && last.Color == glyph.Color &&
                    last.Material == glyph.Material && last.TopLeft.Y == glyph.TopLeft.Y)
                {
                    m_runs[^1] = last with { Length = last.Length + glyph.Length, Width = last.Width + w };
                    x += w;
                    continue;
                }
            }
            m_runs.Add(glyph);
            x += w;
        }
    }

    private void EndLine(int firstRun, int firstChar, int endChar, float width, ref float y, in TextSettings s)
    {
        float ascent = 0f, descent = 0f;
        for (int i = firstRun; i < m_runs.Count; i++)
        {
            ascent = MathF.Max(ascent, m_runs[i].Size * Ascent);
            descent = MathF.Max(descent, m_runs[i].Size * Descent);
        }
        if (m_runs.Count == firstRun)
        {
            ascent = s.FontSize * Ascent;
            descent = s.FontSize * Descent;
        }
        float height = (ascent + descent) * s.LineSpacing;
        // Glyph tops hang from the shared baseline; TopLeft.Y still holds the run's upward shift.
        for (int i = firstRun; i < m_runs.Count; i++)
        {
            var r = m_runs[i];
            float top = -y - (ascent - r.Size * Ascent) + r.TopLeft.Y;
            m_runs[i] = r with { TopLeft = new Vector2(r.TopLeft.X, top) };
        }
        m_lines.Add(new TextLine(firstRun, m_runs.Count - firstRun, firstChar, Math.Max(0, endChar - firstChar), -y, height, 0f, width));
        y += height;
        m_lineFirstRun = m_runs.Count;
    }

    /// <summary>Moves the lines from (0, 0) at the top-left into the box by the alignment, and drops lines that do not fit.</summary>
    private void Place(in TextSettings s)
    {
        var box = s.Box;
        int h = (int)s.Alignment % 3, v = (int)s.Alignment / 3;
        if (s.Overflow == TextOverflow.Truncate)
        {
            int keep = 0;
            for (; keep < m_lines.Count; keep++)
            {
                if (-m_lines[keep].Top + m_lines[keep].Height > box.Height + 0.01f) break;
            }
            if (keep < m_lines.Count)
            {
                int firstDropped = m_lines[keep].FirstRun;
                m_runs.RemoveRange(firstDropped, m_runs.Count - firstDropped);
                m_lines.RemoveRange(keep, m_lines.Count - keep);
            }
        }
        float total = 0f;
        foreach (var l in m_lines) total += l.Height;
        float top = box.YMax - (box.Height - total) * (v * 0.5f);
        for (int li = 0; li < m_lines.Count; li++)
        {
            var line = m_lines[li];
            float left = box.X + (box.Width - line.Width) * (h * 0.5f);
            for (int i = line.FirstRun; i < line.FirstRun + line.RunCount; i++)
            {
                var r = m_runs[i];
                m_runs[i] = r with { TopLeft = new Vector2(left + r.TopLeft.X, top + r.TopLeft.Y) };
            }
            m_lines[li] = line with { Top = top + line.Top, Left = left };
        }
    }

    private static FontFace FaceOf(in TextStyle style, in TextSettings s, UiFonts fonts) =>
        new(fonts.ResolveFamily(style.Font ?? s.Font), style.Bold || s.Bold, style.Italic || s.Italic);
}

/// <summary>What a label hands the layout.</summary>
internal readonly record struct TextSettings(UiRect Box, float FontSize, string Font, string? Material, bool Bold, bool Italic,
    TextAnchor Alignment, bool Wrap, TextOverflow Overflow, float LineSpacing);
