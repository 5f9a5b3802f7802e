/*
 * Checks how a label turns its text into lines and runs, using text widths simple enough to work
 * out by hand. Every test builds its label at size 20, so a letter is 10 wide and a space 5, then
 * reads Layout or the caret position. Properties changed between reads must show in the next
 * Layout.
 */
using System.Numerics;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

/// <summary>With the estimated measurer a letter is half the size wide and a space a quarter.</summary>
public class LabelLayoutTests : UiTest
{
    /// <summary>
    /// Puts the box's lower-left corner at the canvas corner with a zero pivot, so layout positions
    /// run from 0 to width and height.
    /// </summary>
    private Label NewLabel(string text, float width, float height, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = NewCanvas();
        var label = UiFactory.CreateLabel(canvas.Transform, "L", text, 20f, alignment);
        label.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, height));
        label.RectTransform.Pivot = Vector2.Zero;
        return label;
    }

    private static string[] LineTexts(Label label)
    {
        var l = label.Layout;
        // Trims the end because a line's character range may include the space or break it ended
        // on.
        return l.Lines.Select(line => label.VisibleText.Substring(line.FirstChar, line.CharCount).TrimEnd()).ToArray();
    }

    [Fact]
    public void WordsWrapAtTheBoxEdgeAndHardBreaksStartNewLines()
    {
        // Each 4-letter word is 40 wide and a space 5: two words fit in 90, three do not.
        var label = NewLabel("abcd efgh ijkl\nmn", 90f, 200f);
        // Two words take 40 + 5 + 40 = 85, a third would make it 130.
        Assert.Equal(new[] { "abcd efgh", "ijkl", "mn" }, LineTexts(label));
        label.WordWrap = false;
        Assert.Equal(new[] { "abcd efgh ijkl", "mn" }, LineTexts(label));
    }

    [Fact]
    public void RunsOfDifferentSizesShareABaselineAndAlignmentPlacesTheLine()
    {
        var label = NewLabel("ab<size=200%>CD</size>", 200f, 100f, TextAnchor.MiddleRight);
        var runs = label.Layout.Runs;
        Assert.Equal(2, runs.Count);
        // Y points up, so the baseline lies below the run's top by its size times the ascent.
        float baselineSmall = runs[0].TopLeft.Y - runs[0].Size * TextLayout.Ascent;
        float baselineBig = runs[1].TopLeft.Y - runs[1].Size * TextLayout.Ascent;
        Assert.Equal(baselineSmall, baselineBig, 3);
        Assert.Equal(200f, runs[1].TopLeft.X + runs[1].Width, 3);     // right-aligned
        Assert.Equal(20f, runs[0].Width, 3);
        Assert.Equal(40f, runs[1].Size, 3);
        var line = label.Layout.Lines[0];
        Assert.Equal(50f, line.Top - line.Height * 0.5f, 3);            // centred vertically
    }

    [Fact]
    public void AVerticalOffsetLiftsItsRun()
    {
        var label = NewLabel("a<voffset=0.5em>b</voffset><voffset=3>c</voffset>", 200f, 100f);
        var runs = label.Layout.Runs;
        // Half an em at size 20 is 10, while a bare number is taken in plain units.
        Assert.Equal(runs[0].TopLeft.Y + 10f, runs[1].TopLeft.Y, 3);
        Assert.Equal(runs[0].TopLeft.Y + 3f, runs[2].TopLeft.Y, 3);
    }

    [Fact]
    public void AutoSizeFindsTheLargestSizeThatFits()
    {
        var label = NewLabel("abcdefghij", 100f, 100f);
        label.AutoSize = true;
        label.MinFontSize = 5f;
        label.MaxFontSize = 80f;
        label.WordWrap = false;
        float size = label.Layout.FontSize;
        // Ten letters need 5 times the size, so 100 allows 20; the search may stop up to half a
        // unit short.
        Assert.InRange(size, 19.5f, 20f);                  // ten letters of half the size fill 100
        Assert.True(label.Layout.Fits);

        label.Overflow = TextOverflow.Truncate;
        label.AutoSize = false;
        label.WordWrap = true;
        label.Text = "aaaa bbbb cccc dddd";
        // A width of 45 holds one word of 40, which makes four lines, and 50 of height has room
        // for two.
        label.RectTransform.SizeDelta = new Vector2(45f, 50f);
        Assert.Equal(new[] { "aaaa", "bbbb" }, LineTexts(label));  // lines past the bottom are left out
    }

    [Fact]
    public void TheCaretStandsAfterTheCharactersBeforeIt()
    {
        var label = NewLabel("ab cd", 200f, 50f);
        Assert.Equal(0f, label.GetCaretPosition(0).Top.X, 3);
        Assert.Equal(20f, label.GetCaretPosition(2).Top.X, 3);
        // Four letters and a space: 4 * 10 + 5.
        Assert.Equal(45f, label.GetCaretPosition(5).Top.X, 3);
    }
}
