/*
 * Tests the single-line text field through simulated input: NewField builds a focusable field,
 * Click gives or takes focus, and Type and Tap feed characters and keys followed by frames that
 * process them. Changes and finished edits are collected in two lists through the field's events,
 * so the tests can check their order as well as the final text.
 */
using System.Numerics;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

public class TextInputTests : UiTest
{
    /// <summary>
    /// xUnit creates a new class instance per test, so both lists start empty.
    /// </summary>
    private readonly List<string> m_changes = new();
    private readonly List<string> m_ends = new();

    private TextInput NewField(int limit = 0)
    {
        var canvas = NewCanvas();
        var field = UiFactory.CreateTextInput(canvas.Transform, "Name", "Your name", limit);
        // Covers (0, 0) to (300, 40) on the screen, so a click at (100, 20) focuses it and one at
        // (900, 500) lands outside.
        field.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300f, 40f));
        field.RectTransform.Pivot = Vector2.Zero;
        field.OnValueChanged.AddListener(m_changes.Add);
        field.OnEndEdit.AddListener(m_ends.Add);
        Frame();
        return field;
    }

    private void Type(string text)
    {
        Engine.Input.AddTypedText(text);
        Frame();
    }

    private void Tap(Key key)
    {
        // Press and release get a frame each, so the next Tap of the same key counts as a new
        // press.
        Engine.Input.SetKey(key, true);
        Frame();
        Engine.Input.SetKey(key, false);
        Frame();
    }

    [Fact]
    public void TypingEditsAtTheCaretAndEnterEndsTheEdit()
    {
        var field = NewField();
        Type("ignored before focus");
        Assert.Equal("", field.Text);

        Click(100f, 20f);
        Assert.True(field.IsFocused);
        Assert.True(Engine.UI.Events.TextEntryActive);
        Type("Ana");
        Type("x\b");
        Tap(Key.Left);
        Type("n");
        Tap(Key.Home);
        Tap(Key.Delete);
        Tap(Key.End);
        Type("!");
        Assert.Equal("nna!", field.Text);
        Assert.Equal(4, field.CaretPosition);
        Type("\n");
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "nna!" }, m_ends);
        // Characters typed in one frame still report one by one, a backspace reports too, and
        // moving the caret reports nothing.
        Assert.Equal(new[] { "A", "An", "Ana", "Anax", "Ana", "Anna", "nna", "nna!" }, m_changes);
    }

    [Fact]
    public void TypedMarkupIsShownAsTypedAndTheLimitHolds()
    {
        var field = NewField(limit: 6);
        Click(100f, 20f);
        Assert.True(field.Placeholder!.Enabled);
        Type("<b>\\é😀z");
        // Five characters are in when the emoji arrives, and 5 + 2 exceeds 6. The "z" after it
        // still fits.
        Assert.Equal("<b>\\éz", field.Text);     // the emoji (two halves) would pass the limit and is refused whole
        Assert.Equal("<b>\\éz", field.TextComponent!.VisibleText);
        Assert.False(field.Placeholder.Enabled);
        Type("\b\b\b");
        Assert.Equal("<b>", field.Text);
        Type("😀");
        Assert.Equal("<b>😀", field.Text);
        Type("\b");
        Assert.Equal("<b>", field.Text);     // one backspace takes the whole emoji

        field.Text = "much too long";
        Assert.Equal("much t", field.Text);
    }

    [Fact]
    public void EscapeRestoresTheTextAndPressingElsewhereEndsTheEdit()
    {
        var field = NewField();
        field.Text = "Bo";
        Click(100f, 20f);
        Type("b");
        Tap(Key.Escape);
        Assert.Equal("Bo", field.Text);
        Assert.False(field.IsFocused);

        Click(100f, 20f);
        Type("ris");
        Click(900f, 500f);
        Assert.False(field.IsFocused);
        // Escape also ends the edit and reports the restored text. The second edit appends to
        // "Bo".
        Assert.Equal(new[] { "Bo", "Boris" }, m_ends);
    }
}
