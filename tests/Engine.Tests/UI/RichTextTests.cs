/*
 * Tests the markup parser, the escaping of typed text and the cleaning of player names. The local
 * Parse helper runs RichText.Parse and folds the styled runs into one string, so a table row can
 * state the markup, the visible text and the styles side by side. Malformed tags are expected to
 * stay visible rather than vanish or throw. Escape is checked by sending its result back through
 * the same parser.
 */
using System.Text;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Visible text, then each run as "text:flags" with b, i, size (s=scale or a=absolute), colour, voffset, font.</summary>
    private static (string Visible, string Runs) Parse(string markup)
    {
        // RichText.Parse fills both buffers: the text without its tags, and the runs that index
        // into that text.
        var visible = new StringBuilder();
        var runs = new List<TextRun>();
        RichText.Parse(markup, visible, runs);
        string text = visible.ToString();
        var parts = new List<string>();
        foreach (var r in runs)
        {
            var st = r.Style;
            var flags = new StringBuilder();
            if (st.Bold) flags.Append('b');
            if (st.Italic) flags.Append('i');
            // Flags are appended in a fixed order and default values are left out, so a plain run
            // ends in a bare colon. Invariant formatting keeps the decimal point the same under
            // any system culture.
            if (st.SizeScale != 1f) flags.Append(FormattableString.Invariant($"s{st.SizeScale:0.##}"));
            if (st.AbsoluteSize > 0f) flags.Append(FormattableString.Invariant($"a{st.AbsoluteSize:0.##}"));
            // Channels are fractions from 0 to 1. They are rounded back to bytes, as truncating
            // could turn a value just below a whole number into the next lower byte. Alpha is
            // written too, so #FFE07A reads back as #FFE07AFF.
            if (st.Color is { } c) flags.Append(FormattableString.Invariant($"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}"));
            if (st.VOffsetEm != 0f) flags.Append(FormattableString.Invariant($"v{st.VOffsetEm:0.##}em"));
            if (st.VOffsetUnits != 0f) flags.Append(FormattableString.Invariant($"v{st.VOffsetUnits:0.##}"));
            if (st.Font is not null) flags.Append("f=" + st.Font + (st.Material is null ? "" : "/" + st.Material));
            // Start and Length count characters of the visible text, not of the markup. In
            // "a<b>b</b>c" the bold run starts at 1.
            parts.Add(text.Substring(r.Start, r.Length) + ":" + flags);
        }
        return (text, string.Join("|", parts));
    }

    /// <summary>
    /// A change of style starts a new run. In the row with crossed tags, closing b leaves the size
    /// in force, so "a" is bold at half size and "b" keeps just the half size.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain:")]
    [InlineData("a<b>b</b>c", "abc", "a:|b:b|c:")]
    [InlineData("<i>x<b>y</b></i>", "xy", "x:i|y:bi")]
    [InlineData("<size=180%>big</size>", "big", "big:s1.8")]
    [InlineData("<size=30>abs</size>", "abs", "abs:a30")]
    [InlineData("<color=#FFE07A>gold</color>", "gold", "gold:#FFE07AFF")]
    [InlineData("<color=#11223344>t</color>", "t", "t:#11223344")]
    [InlineData("<color=red>r</color><color=\"blue\">b</color>", "rb", "r:#FF0000FF|b:#0000FFFF")]
    [InlineData("x<voffset=-0.25em>d</voffset>", "xd", "x:|d:v-0.25em")]
    [InlineData("<voffset=4>u</voffset>", "u", "u:v4")]
    [InlineData("<font=\"futurademic SDF\" material=\"futurademic Popup\">9</font>", "9", "9:f=futurademic SDF/futurademic Popup")]
    [InlineData("<font=\"Inter\">n</font>", "n", "n:f=Inter")]
    // Tags nest by kind and close in any order.
    [InlineData("<b><size=50%>a</b>b</size>", "ab", "a:bs0.5|b:s0.5")]
    // Unclosed tags run to the end.
    [InlineData("<b>open", "open", "open:b")]
    public void KnownTagsStyleTheirText(string markup, string visible, string runs)
    {
        var (v, r) = Parse(markup);
        Assert.Equal(visible, v);
        Assert.Equal(runs, r);
    }

    /// <summary>
    /// Rows compare the visible text alone. "&lt;B&gt;" is accepted, as tag names ignore case. In
    /// "&lt;b&lt;b&gt;&gt;x" the first "&lt;b" stays as text, the inner "&lt;b&gt;" is taken as a
    /// tag and "&gt;x" follows, which together reads "&lt;b&gt;x".
    /// </summary>
    [Theory]
    [InlineData("<wobble>x</wobble>", "<wobble>x</wobble>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<B>caps</B>", "caps")]
    [InlineData("<size=>x", "<size=>x")]
    [InlineData("<size=abc%>x", "<size=abc%>x")]
    [InlineData("<size=-5>x", "<size=-5>x")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("<color=chartreuse>x", "<color=chartreuse>x")]
    [InlineData("<voffset=NaNem>x", "<voffset=NaNem>x")]
    [InlineData("<font=\"unterminated>x", "<font=\"unterminated>x")]
    [InlineData("<font=\"A\" colour=\"B\">x", "<font=\"A\" colour=\"B\">x")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("x</size>", "x</size>")]
    [InlineData("<", "<")]
    [InlineData("<b", "<b")]
    [InlineData("<>", "<>")]
    [InlineData("<b<b>>x", "<b>x")]
    public void UnknownOrMalformedTagsShowAsWritten(string markup, string visible)
    {
        Assert.Equal(visible, Parse(markup).Visible);
    }

    [Fact]
    public void TheGameBadgeMarkupMakesOneStyledBadgeAndPlainText()
    {
        var (visible, runs) = Parse(
            "<voffset=-0.25em><b><size=180%><font=\"futurademic SDF\" material=\"futurademic Popup\">+25XP</font></size></b></voffset> NICE PARKING");
        Assert.Equal("+25XP NICE PARKING", visible);
        // Four nested tags around the same characters give a single run with the styles combined,
        // and the space after the last closing tag belongs to the plain run.
        Assert.Equal("+25XP:bs1.8v-0.25emf=futurademic SDF/futurademic Popup| NICE PARKING:", runs);
    }

    [Theory]
    [InlineData("plain name")]
    [InlineData("<b>bold?</b>")]
    [InlineData("<color=red>x</color>")]
    [InlineData("back\\slash")]
    [InlineData("\\<b>")]
    [InlineData("ends with \\")]
    [InlineData("\\\\<i>")]
    [InlineData("<<>>")]
    public void EscapedTextShowsExactlyAsTyped(string typed)
    {
        // The bold wrapper shows that real tags around escaped text still work. For text ending in
        // a backslash the closing tag follows directly; were it taken as escaped, "</b>" would
        // appear in the visible text and the comparison would fail.
        var (visible, runs) = Parse("<b>" + RichText.Escape(typed) + "</b>");
        Assert.Equal(typed, visible);
        Assert.Equal(typed + ":b", runs);
    }

    [Fact]
    public void EscapeLeavesSafeTextAlone()
    {
        const string name = "Ana";
        // Text with nothing to escape comes back as the same instance, without a new string, and
        // null becomes the empty string.
        Assert.Same(name, RichText.Escape(name));
        Assert.Equal("", RichText.Escape(null));
    }

    /// <summary>
    /// Characters are dropped without a replacement, so a tab or line break joins its neighbours.
    /// The car emoji is a valid surrogate pair and must survive.
    /// </summary>
    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData("A\u200Bna", "Ana")]              // zero-width space
    [InlineData("\u202Eevil\u202C", "evil")]       // right-to-left override
    [InlineData("a\u2066b\u2069c", "abc")]        // isolates
    [InlineData("x\u200Dy\uFEFFz", "xyz")]        // joiner, byte-order mark
    [InlineData("tab\tnew\nline\u0007", "tabnewline")]
    [InlineData("para\u2029graph", "paragraph")]
    [InlineData("Zoë 🚗", "Zoë 🚗")]
    public void SanitisedNamesLoseInvisibleAndControlCharacters(string name, string expected)
    {
        Assert.Equal(expected, RichText.SanitizeName(name));
    }

    [Fact]
    public void SanitisedNamesLoseBrokenSurrogateHalves()
    {
        // The two halves would form one emoji if adjacent. With "b" between them neither has its
        // partner, so both are dropped.
        Assert.Equal("ab", RichText.SanitizeName("a" + '\uD83D' + "b" + '\uDE97'));
        Assert.Equal("", RichText.SanitizeName(null));
    }
}
