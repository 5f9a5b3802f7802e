/*
 * Converts label markup into plain visible text and a list of styled runs that index into it, and
 * prepares outside text for use in markup. Parse walks the source once and hands what stands
 * between angle brackets to a ParseState, which keeps the open tags and reports the style they add
 * up to. A refused tag leaves that state untouched and is shown as text. Escape writes the
 * backslash pairs that Parse takes apart again, while SanitizeName only drops characters and does
 * no escaping, so a name meant for markup needs Escape as well.
 */
using System.Globalization;
using System.Text;

namespace Lanecraft.Engine.UI;

/// <summary>
/// The markup of labels. Tags: &lt;b&gt;, &lt;i&gt;, &lt;size=N%&gt; (of the label's size) and &lt;size=N&gt; (UI units),
/// &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt; or a colour name, &lt;voffset=Nem&gt; or &lt;voffset=N&gt; (up),
/// &lt;font="Name" material="Name"&gt;, each closed by its &lt;/tag&gt;. A tag that is unknown, malformed or closes
/// nothing is shown as written. A backslash before '&lt;' or another backslash shows that character as text;
/// <see cref="Escape"/> uses this to keep typed text from ever becoming markup.
/// </summary>
public static class RichText
{
    public const char EscapeChar = '\\';

    /// <summary>Text a player typed (a name, a chat line), made safe to put inside markup: it shows exactly as typed.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.AsSpan().IndexOfAny('<', EscapeChar) < 0) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            // The backslash has to be escaped too: otherwise a typed backslash before an angle
            // bracket would pair up with the added one, and Parse would see the bracket bare and
            // could open a tag.
            if (c is '<' or EscapeChar) sb.Append(EscapeChar);
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A player name without control, format (bidirectional and zero-width) or line-separator characters and
    /// without broken surrogate halves, so a name cannot reorder, hide or split the text around it.
    /// </summary>
    public static string SanitizeName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(name.Length);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
                {
                    // The pair is classified as one code point, since a lone half would only
                    // report itself as a surrogate. Format is the one category tested because
                    // control characters and line or paragraph separators do not occur above the
                    // 16-bit range.
                    var category = CharUnicodeInfo.GetUnicodeCategory(name, i);
                    if (category is not UnicodeCategory.Format) sb.Append(c).Append(name[i + 1]);
                    i++;
                }
                // Reached for a whole pair, whose low half was skipped by the extra i++, and for a
                // high half with no partner, which is dropped.
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            var cat = CharUnicodeInfo.GetUnicodeCategory(c);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Splits markup into the visible text and its styled runs.</summary>
    public static void Parse(string? source, StringBuilder visible, List<TextRun> runs)
    {
        visible.Clear();
        runs.Clear();
        if (string.IsNullOrEmpty(source)) return;
        var state = new ParseState();
        int runStart = 0;
        var runStyle = state.Current;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == EscapeChar && i + 1 < source.Length && source[i + 1] is '<' or EscapeChar)
            {
                visible.Append(source[i + 1]);
                i += 2;
                continue;
            }
            if (c == '<')
            {
                // The tag ends at the first closing bracket, even one inside quotes, so a font or
                // material name cannot contain it.
                int close = source.IndexOf('>', i + 1);
                if (close > i && state.TryApply(source.AsSpan(i + 1, close - i - 1)))
                {
                    var style = state.Current;
                    // A tag that leaves the style as it was, such as bold inside bold, vanishes
                    // from the text without splitting the run.
                    if (style != runStyle)
                    {
                        // Tags that follow each other with no text between them would otherwise
                        // leave runs of length 0.
                        if (visible.Length > runStart) runs.Add(new TextRun(runStart, visible.Length - runStart, runStyle));
                        runStart = visible.Length;
                        runStyle = style;
                    }
                    i = close + 1;
                    continue;
                }
            }
            // After a refused tag only its opening bracket is copied and the scan goes on with the
            // next character, so a valid tag inside the refused stretch is still found.
            visible.Append(c);
            i++;
        }
        if (visible.Length > runStart) runs.Add(new TextRun(runStart, visible.Length - runStart, runStyle));
    }

    /// <summary>The colour a markup colour value names, if it names one.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        value = Unquote(value);
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (6 or 8)) return false;
            // This style accepts hex digits alone, so a sign or a space makes the colour invalid.
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            // Six digits are moved up one byte and given full alpha, so both lengths unpack alike:
            // FF8000 becomes FF8000FF, which is 255, 128, 0, 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        Color? named = value.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.FromBytes(255, 0, 0),
            "green" => Color.FromBytes(0, 255, 0),
            "blue" => Color.FromBytes(0, 0, 255),
            "yellow" => Color.FromBytes(255, 255, 0),
            "orange" => Color.FromBytes(255, 128, 0),
            "purple" => Color.FromBytes(160, 32, 240),
            "grey" or "gray" => Color.FromBytes(128, 128, 128),
            _ => null,
        };
        if (named is null) return false;
        color = named.Value;
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && v[0] == '"' && v[^1] == '"') return v[1..^1];
        return v;
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal mark on any system. Exponents and thousands
    /// separators are refused, as is a number so large that it becomes infinite.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> s, out float value) =>
        float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) &&
        float.IsFinite(value);

    /// <summary>The open tags, each kind its own stack, and the style they make together.</summary>
    private sealed class ParseState
    {
        /// <summary>
        /// Each entry fills one half and leaves the other neutral: 50% is stored as (0.5, 0) and 30
        /// units as (1, 30).
        /// </summary>
        private readonly List<(float Scale, float Absolute)> m_sizes = new();
        private readonly List<Color> m_colors = new();
        private readonly List<(float Em, float Units)> m_offsets = new();
        private readonly List<(string Font, string? Material)> m_fonts = new();
        /// <summary>
        /// A depth rather than a flag, so bold opened twice needs two closing tags to end.
        /// </summary>
        private int m_bold;
        private int m_italic;

        /// <summary>
        /// The innermost open tag of each kind wins and nothing is combined: 50% inside 50% is
        /// still 0.5, and a font tag without a material hides the outer tag's material. As each
        /// kind has its own stack, tags may close in any order.
        /// </summary>
        public TextStyle Current
        {
            get
            {
                var size = m_sizes.Count > 0 ? m_sizes[^1] : (1f, 0f);
                var offset = m_offsets.Count > 0 ? m_offsets[^1] : (0f, 0f);
                var font = m_fonts.Count > 0 ? m_fonts[^1] : default;
                return new TextStyle(size.Item1, size.Item2, m_bold > 0, m_italic > 0, m_colors.Count > 0 ? m_colors[^1] : null,
                    offset.Item1, offset.Item2, font.Font, font.Material);
            }
        }

        /// <summary>
        /// Returns false before changing any state, which Parse relies on to show the tag as
        /// written. Names ignore case but not spaces, so a "b" followed by a space is refused.
        /// </summary>
        public bool TryApply(ReadOnlySpan<char> tag)
        {
            if (tag.Length == 0) return false;
            if (tag[0] == '/') return TryClose(tag[1..]);
            // Splitting at the first equals sign leaves a later one, as in the material part of a
            // font tag, inside the value.
            int eq = tag.IndexOf('=');
            var name = eq < 0 ? tag : tag[..eq];
            var value = eq < 0 ? ReadOnlySpan<char>.Empty : tag[(eq + 1)..];
            if (eq < 0)
            {
                if (Is(name, "b")) { m_bold++; return true; }
                if (Is(name, "i")) { m_italic++; return true; }
                return false;
            }
            if (Is(name, "size")) return TrySize(value);
            if (Is(name, "color"))
            {
                if (!TryParseColor(value, out var c)) return false;
                m_colors.Add(c);
                return true;
            }
            if (Is(name, "voffset")) return TryOffset(value);
            if (Is(name, "font")) return TryFont(value);
            return false;
        }

        private bool TryClose(ReadOnlySpan<char> name)
        {
            if (Is(name, "b")) return Pop(ref m_bold);
            if (Is(name, "i")) return Pop(ref m_italic);
            if (Is(name, "size")) return Pop(m_sizes);
            if (Is(name, "color")) return Pop(m_colors);
            if (Is(name, "voffset")) return Pop(m_offsets);
            if (Is(name, "font")) return Pop(m_fonts);
            return false;
        }

        private bool TrySize(ReadOnlySpan<char> value)
        {
            value = Unquote(value);
            if (value.EndsWith("%"))
            {
                // Zero and negative sizes are refused, while large ones are capped: 5000% counts
                // as 1000% and gives a scale of 10.
                if (!TryNumber(value[..^1], out float pct) || pct <= 0f) return false;
                m_sizes.Add((Math.Min(pct, 1000f) / 100f, 0f));
                return true;
            }
            if (value.EndsWith("px")) value = value[..^2];
            if (!TryNumber(value, out float units) || units <= 0f) return false;
            m_sizes.Add((1f, Math.Min(units, 1000f)));
            return true;
        }

        private bool TryOffset(ReadOnlySpan<char> value)
        {
            value = Unquote(value);
            bool em = value.EndsWith("em");
            if (em) value = value[..^2];
            else if (value.EndsWith("px")) value = value[..^2];
            if (!TryNumber(value, out float v)) return false;
            // Unlike a size, an offset may be zero or negative; zero puts text back on the
            // baseline inside an outer offset tag.
            v = Math.Clamp(v, -1000f, 1000f);
            m_offsets.Add(em ? (v, 0f) : (0f, v));
            return true;
        }

        /// <summary>font="Name" optionally followed by material="Name".</summary>
        private bool TryFont(ReadOnlySpan<char> value)
        {
            if (!TryQuoted(ref value, out var font)) return false;
            string? material = null;
            value = value.TrimStart();
            if (value.Length > 0)
            {
                if (!value.StartsWith("material=", StringComparison.OrdinalIgnoreCase)) return false;
                value = value["material=".Length..];
                // Anything left after the material refuses the whole tag, and the push comes last,
                // so a half-valid tag leaves no entry behind.
                if (!TryQuoted(ref value, out var m) || !value.Trim().IsEmpty) return false;
                material = m.ToString();
            }
            if (font.IsEmpty) return false;
            m_fonts.Add((font.ToString(), material));
            return true;
        }

        /// <summary>A "quoted" value or a bare word; the rest of the text is handed back.</summary>
        private static bool TryQuoted(ref ReadOnlySpan<char> s, out ReadOnlySpan<char> value)
        {
            s = s.TrimStart();
            if (s.Length > 0 && s[0] == '"')
            {
                // The end is counted from after the opening quote: for "Inter" it is 5, so the
                // name is the 5 characters from index 1 and the rest starts at index 7, past the
                // closing quote.
                int end = s[1..].IndexOf('"');
                if (end < 0)
                {
                    value = default;
                    return false;
                }
                value = s.Slice(1, end);
                s = s[(end + 2)..];
                return true;
            }
            // A bare word stops at the first space, so a name containing spaces needs quotes.
            int space = s.IndexOf(' ');
            value = space < 0 ? s : s[..space];
            s = space < 0 ? ReadOnlySpan<char>.Empty : s[space..];
            return !value.IsEmpty;
        }

        private static bool Is(ReadOnlySpan<char> name, string expected) => name.Equals(expected, StringComparison.OrdinalIgnoreCase);

        private static bool Pop(ref int depth)
        {
            if (depth == 0) return false;
            depth--;
            return true;
        }

        private static bool Pop<T>(List<T> stack)
        {
            if (stack.Count == 0) return false;
            stack.RemoveAt(stack.Count - 1);
            return true;
        }
    }
}
