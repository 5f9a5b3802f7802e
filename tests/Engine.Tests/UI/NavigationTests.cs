/*
 * Drives the UI's keyboard and gamepad navigation through simulated input and checks which widget
 * ends up with the visible focus. Tests build canvases with a navigation panel, place buttons by
 * their lower-left corners, run a frame so the UI knows them, then tap keys and read FocusedName.
 * A hidden focus changes what the first key does, so tests that want an immediate move call
 * Nav.Focus first. The later tests cover who else may claim the keys: a covering canvas, the game,
 * a text field, a key capture or a slider.
 */
using System.Numerics;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

public class NavigationTests : UiTest
{
    private UiNavigator Nav => Engine.UI.Navigation;

    /// <summary>A panel over the whole screen that the keys may walk.</summary>
    private Transform Panel(Canvas canvas, string name = "Panel")
    {
        var panel = Box(canvas.Transform, name, 0f, 0f, 1280f, 720f);
        panel.Color = new Color(0f, 0f, 0f, 0.5f);
        panel.GameObject.AddComponent<NavigationPanel>();
        return panel.Transform;
    }

    /// <summary>
    /// A zero pivot makes x and y the button's lower-left corner, counted from that of its parent.
    /// A button nested in a card is therefore placed relative to the card.
    /// </summary>
    private static Button Button(Transform parent, string name, float x, float y, float w = 200f, float h = 60f)
    {
        var button = UiFactory.CreateButton(parent, name, name);
        button.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        button.RectTransform.Pivot = Vector2.Zero;
        return button;
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for the next, so that a second tap of the same
    /// key counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        Engine.Input.SetKey(key, true);
        Frame();
        Engine.Input.SetKey(key, false);
        Frame();
    }

    private void TapPad(GamepadButton button)
    {
        Engine.Input.Gamepad.SetButton(button, true);
        Frame();
        Engine.Input.Gamepad.SetButton(button, false);
        Frame();
    }

    /// <summary>
    /// Null while the focus is hidden, even if the navigator still remembers a widget, so tests
    /// compare what the player would see.
    /// </summary>
    private string? FocusedName => Nav.FocusVisible ? Nav.Focused?.GameObject.Name : null;

    // A menu of a column and a row beside it:      Top
    //                                       Left   Mid   Right
    //                                              Low        Far (off to the right, lower)
    [Theory]
    [InlineData("Mid", Key.Up, "Top")]
    [InlineData("Mid", Key.Down, "Low")]
    [InlineData("Mid", Key.Left, "Left")]
    [InlineData("Mid", Key.Right, "Right")]
    [InlineData("Top", Key.Down, "Mid")] // in line beats the nearer button off to the side
    [InlineData("Low", Key.Right, "Far")]
    [InlineData("Right", Key.Down, "Far")]
    [InlineData("Left", Key.Left, "Left")] // nothing further: the focus stays
    [InlineData("Top", Key.Up, "Top")]
    [InlineData("Watch", Key.Up, "Card")] // a button on a card goes up to the card that holds it
    [InlineData("Card", Key.Down, "Watch")]
    public void ArrowsMoveToTheNearestWidgetInThatDirection(string from, Key key, string expected)
    {
        var panel = Panel(NewCanvas());
        // The card spans 1050 to 1250 across and 20 to 220 up, and Watch lies wholly inside it, so
        // moving between them cannot rely on the boxes being apart.
        var card = Button(panel, "Card", 1050f, 20f, 200f, 200f);
        var buttons = new[]
        {
            Button(panel, "Top", 540f, 500f), Button(panel, "Left", 300f, 400f), Button(panel, "Mid", 540f, 400f),
            Button(panel, "Right", 780f, 400f), Button(panel, "Low", 540f, 300f), Button(panel, "Far", 1000f, 250f),
            card, Button(card.Transform, "Watch", 20f, 20f, 160f, 40f),
        };
        Frame();
        // Shows the focus at once; without this the tap would only reveal it and move nowhere.
        Nav.Focus(buttons.First(b => b.GameObject.Name == from));

        Tap(key);

        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void TheFirstKeyOnlyShowsTheFocusEnterPressesOnceAndTheMouseHidesIt()
    {
        var panel = Panel(NewCanvas());
        // Created before the upper button, so focus landing on First is due to position and not to
        // creation order.
        var second = Button(panel, "Second", 540f, 300f);
        var first = Button(panel, "First", 540f, 400f);
        int clicks = 0;
        first.OnClick.AddListener(() => clicks++);
        // Adds 10 rather than 1, so a press that reaches the wrong button shows up in the total.
        second.OnClick.AddListener(() => clicks += 10);
        Frame();
        Assert.Null(FocusedName);

        Tap(Key.Down); // shows the top button, moves nowhere
        Assert.Equal("First", FocusedName);
        Assert.Equal(SelectionState.Highlighted, first.State);
        Tap(Key.Enter);
        Assert.Equal(1, clicks);
        // The gamepad's A button presses the focused widget just as Enter does.
        TapPad(GamepadButton.A);
        Assert.Equal(2, clicks);

        // The point lies off both buttons, so the state can fall back to Normal instead of staying
        // highlighted by the pointer.
        MoveTo(10f, 10f);
        Frame();
        Assert.Null(FocusedName);
        Assert.Equal(SelectionState.Normal, first.State);
        Tap(Key.Enter); // with the focus hidden Enter shows it again, pressing nothing
        Assert.Equal(2, clicks);
        Assert.Equal("First", FocusedName);

        panel.GameObject.GetComponent<NavigationPanel>()!.First = second;
        // Hidden first, so that Tab reveals the focus afresh at the panel's First instead of
        // stepping on from the current widget.
        Nav.Hide();
        Tap(Key.Tab);
        Assert.Equal("Second", FocusedName);

        // A first widget that cannot take the focus (a chosen tab) hands it to the widget nearest to it.
        var third = Button(panel, "Third", 540f, 220f);
        // Third is 80 below Second while First is 100 above it, so Third is the nearest.
        second.Interactable = false;
        Nav.Hide();
        Tap(Key.Tab);
        Assert.Equal("Third", FocusedName);
    }

    [Fact]
    public void TabWalksInReadingOrderAndWrapsBothWays()
    {
        var panel = Panel(NewCanvas());
        // The buttons are made in the order C, B, A, the reverse of the reading order expected
        // below.
        var c = Button(panel, "C", 100f, 300f);
        var b = Button(panel, "B", 700f, 505f); // a little out of line: still the top row
        Button(panel, "A", 100f, 500f);
        Frame();
        var seen = new List<string?>();
        // The first Tab shows A, the next two walk to B and C, and the fourth wraps round.
        for (int i = 0; i < 4; i++)
        {
            Tap(Key.Tab);
            seen.Add(FocusedName);
        }
        Assert.Equal(new[] { "A", "B", "C", "A" }, seen);

        // Shift stays down across the whole tap, so Tab walks backwards and wraps from A to C.
        Engine.Input.SetKey(Key.LeftShift, true);
        Tap(Key.Tab);
        Assert.Equal("C", FocusedName);
        Engine.Input.SetKey(Key.LeftShift, false);

        // An option that goes out of use once chosen hands the focus to its neighbour, not back to the panel's first.
        panel.GameObject.GetComponent<NavigationPanel>()!.First = c;
        // From C the first Tab wraps to A and the second reaches B.
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Equal("B", FocusedName);
        // A is 600 to the left of B and C is further off. As C is also the panel's First, landing
        // on A proves that the neighbour was chosen.
        b.Interactable = false;
        Frame();
        Assert.Equal("A", FocusedName);
    }

    [Fact]
    public void OnlyTheTopmostPanelIsWalkedAndADialogOverAMenuTakesTheFocusFromIt()
    {
        var menuCanvas = NewCanvas();
        var menu = Panel(menuCanvas, "Menu");
        var career = Button(menu, "Career", 540f, 500f);
        Button(menu, "Garage", 540f, 200f);
        var dialogCanvas = NewCanvas(sortingOrder: 10);
        var dialog = Panel(dialogCanvas, "Dialog");
        Button(dialog, "Quit", 400f, 330f);
        Button(dialog, "Stay", 700f, 330f);
        // The dialog starts hidden so that the focus can first be given to the menu below it.
        dialogCanvas.GameObject.SetActive(false);
        Frame();
        Nav.Focus(career);

        dialogCanvas.GameObject.SetActive(true);
        Frame(); // the shown focus leaves the covered menu for the dialog
        Assert.Equal("Quit", FocusedName);
        var seen = new HashSet<string?>();
        // The set keeps each name once, so equality means that both dialog buttons were reached
        // and nothing on the menu was.
        foreach (var key in new[] { Key.Down, Key.Up, Key.Right, Key.Left, Key.Tab, Key.Tab, Key.Tab })
        {
            Tap(key);
            seen.Add(FocusedName);
        }
        Assert.Equal(new HashSet<string?> { "Quit", "Stay" }, seen);

        // A window over the menu without a panel of its own still keeps the covered buttons out of reach.
        dialogCanvas.GameObject.SetActive(false);
        // The cover spans 500 to 800 across and 150 to 300 up, which hides Garage but leaves
        // Career clear. Down from Career would otherwise go to Garage.
        var cover = Box(NewCanvas(sortingOrder: 20).Transform, "Cover", 500f, 150f, 300f, 150f);
        Frame();
        Nav.Focus(career);
        Tap(Key.Down);
        Assert.Equal("Career", FocusedName);
        Assert.NotNull(cover);
    }

    [Fact]
    public void WithoutAPanelTheKeysMoveNoFocusAndAreLeftToTheGame()
    {
        var hud = NewCanvas();
        Button(hud.Transform, "Horn", 100f, 100f);
        Button(hud.Transform, "Pause", 100f, 300f);
        Frame();
        foreach (var key in new[] { Key.Up, Key.Left, Key.Enter, Key.Space, Key.Tab })
        {
            Engine.Input.SetKey(key, true);
            Frame();
            // Read while the key is still down, because the flag speaks for a single frame and the
            // release runs another.
            Assert.False(Nav.HandledThisFrame);
            Engine.Input.SetKey(key, false);
            Frame();
        }
        Assert.Null(FocusedName);
    }

    /// <summary>
    /// Has no behaviour; the test needs only a component whose Enabled flag can be switched.
    /// </summary>
    private sealed class Capture : Component;

    [Fact]
    public void ATextFieldBeingTypedIntoOrAKeyCaptureKeepsTheKeys()
    {
        var panel = Panel(NewCanvas());
        var field = UiFactory.CreateTextInput(panel, "Name", "Your name");
        field.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(540f, 500f), new Vector2(300f, 50f));
        field.RectTransform.Pivot = Vector2.Zero;
        Button(panel, "Save", 540f, 400f);
        Frame();
        Nav.Focus(field);
        // The typed line break arrives in the same frame as the key press and must neither end the
        // typing nor get into the text, which is compared with "Kim" below.
        Engine.Input.AddTypedChar('\n'); // a real keyboard types Enter as well
        Tap(Key.Enter); // pressing the field starts the typing
        Assert.True(field.IsFocused);
        Tap(Key.Down);
        Engine.Input.AddTypedText("Kim");
        Tap(Key.Space);
        Assert.Equal("Name", FocusedName);
        Assert.True(field.IsFocused);
        Assert.Equal("Kim", field.Text);

        // Ends the typing, so that the key capture alone is what holds the keys back in the next
        // step.
        field.DeactivateInputField();
        var capture = new GameObject(Engine, "Rebinder").AddComponent<Capture>();
        Nav.KeyCapture = capture;
        Tap(Key.Down);
        Assert.Equal("Name", FocusedName);
        // Disabling the component is enough to give the keys back; KeyCapture still refers to it.
        capture.Enabled = false;
        Tap(Key.Down);
        Assert.Equal("Save", FocusedName);
    }

    [Fact]
    public void SidewaysKeysChangeAFocusedSliderAndAHeldStickRepeatsAfterADelay()
    {
        var panel = Panel(NewCanvas());
        var slider = UiFactory.CreateSlider(panel, "Volume", 0f, 1f, 0.5f);
        slider.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(540f, 400f), new Vector2(224f, 28f));
        slider.RectTransform.Pivot = Vector2.Zero;
        Frame();
        Nav.Focus(slider);
        Tap(Key.Right);
        // One step is 0.05 on this 0 to 1 slider. The two steps left that follow, one by pad and
        // one by key, give 0.45.
        Assert.Equal(0.55f, slider.Value, 4);
        TapPad(GamepadButton.DpadLeft);
        Tap(Key.Left);
        Assert.Equal(0.45f, slider.Value, 4);

        Engine.Input.Gamepad.SetConnected(true, "pad");
        Engine.Input.Gamepad.SetAxis(GamepadAxis.LeftX, 0.9f);
        Frame();
        Assert.Equal(0.5f, slider.Value, 4); // one step at once
        // Counts the delay in frames at 60 a second and stops short of it, allowing for the frame
        // already run above.
        int frames = (int)MathF.Ceiling(UiNavigator.RepeatDelay * 60f) - 2;
        Host.RunFrames(frames);
        Assert.Equal(0.5f, slider.Value, 4); // then nothing until the delay is up
        // Long enough for the repeat at the end of the delay and one more after the interval: 0.5
        // + 2 * 0.05 = 0.6, less a small rounding margin.
        Host.RunFrames(2 + (int)MathF.Ceiling(UiNavigator.RepeatInterval * 60f));
        Assert.True(slider.Value >= 0.6f - 1e-4f, $"the held stick did not repeat: {slider.Value}");
        Engine.Input.Gamepad.SetAxis(GamepadAxis.LeftX, 0f);
    }

    [Fact]
    public void TheFocusScrollsAListToKeepItsCardInView()
    {
        var panel = Panel(NewCanvas());
        var scroll = UiFactory.CreateScrollView(panel, "Lessons", new Vector2(2000f, 200f));
        var box = scroll.GetComponent<RectTransform>()!;
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 200f), new Vector2(600f, 208f));
        box.Pivot = Vector2.Zero;
        scroll.Vertical = false;
        var cards = new Button[8];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = Button(scroll.Content!.Transform, "Card" + i, 20f + i * 240f, 20f, 200f, 160f);
            cards[i].RectTransform.AnchorMin = cards[i].RectTransform.AnchorMax = Vector2.Zero;
        }
        Frame();
        Nav.Focus(cards[0]);
        // The focus is already shown, so each of the six taps moves one card on. Card6 starts at
        // 20 + 6 * 240 = 1460, far outside a box 600 wide unless the list scrolls.
        for (int i = 0; i < 6; i++) Tap(Key.Right);

        Assert.Equal("Card6", FocusedName);
        var view = scroll.Viewport!;
        Assert.True(cards[6].RectTransform.TryGetScreenPosition(out var at));
        Assert.True(view.TryGetScreenPosition(out var viewAt));
        // Allows half the box's width to either side of the viewport's position.
        Assert.InRange(at.X, viewAt.X - 300f, viewAt.X + 300f);
    }
}
