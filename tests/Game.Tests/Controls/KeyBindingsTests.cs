/*
 * Tests the table of key and pad bindings: rebinding, refusals, storage, defaults and the wait for
 * a new key. Rebind returns null on success or a message for the player, and an accepted key is
 * stored in the plain preferences under the action's id. Whether two actions may share a key
 * depends on whether they work in the same place, such as driving or the menus. Tap and Find serve
 * the other methods.
 */
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;

namespace Lanecraft.Game.Tests.Controls;

public sealed class KeyBindingsTests : ControlsTest
{
    [Fact]
    public void A_rebound_key_drives_the_car_at_once_and_the_old_one_no_longer_does()
    {
        Config.UseKeyboard = true;
        Build<CarKeyboardInputs>("Keyboard");
        var car = SpawnCar();
        // The keyboard component is already awake, so it has to look bindings up as it runs and
        // not keep the keys it started with.
        Assert.Null(KeyBindings.Rebind(KeyBindings.LowBeam, Key.J));
        Assert.Null(KeyBindings.Rebind(KeyBindings.Gas, Key.T));

        Tap(Key.L);
        Assert.False(car.LowBeamHeadLightsOn);
        Tap(Key.J);
        Assert.True(car.LowBeamHeadLightsOn);
        Engine.Input.SetKey(Key.T, true);
        // Gas is an axis that ramps, so it gets 30 frames (0.6 s) where the lights need one tap.
        Host.RunFrames(30);
        Assert.True(car.GasInput > 0.9f, "the gas key moved onto the vertical axis");
        Engine.Input.SetKey(Key.T, false);
        Assert.Equal("J", Engine.Prefs!.Plain.GetString("keys_low_beam"));
    }

    /// <summary>
    /// Each case is refused for its own reason: a main key, a fixed second key, a reserved key, no
    /// key at all, a menu key for an action that also works in menus, and an action whose keys are
    /// fixed.
    /// </summary>
    [Theory]
    [InlineData("low_beam", Key.Q, "Q is already bound to Left blinker.")]
    [InlineData("low_beam", Key.W, "W is already bound to Gas.")] // the fixed second key counts too
    [InlineData("seatbelt", Key.Escape, "Esc is kept for going back.")]
    [InlineData("seatbelt", Key.None, "That key cannot be bound.")]
    [InlineData("pause", Key.Enter, "Enter is already bound to Menus: press.")] // the pause key works in the menus too
    [InlineData("full_screen", Key.Tab, "Tab is already bound to Menus: move.")]
    [InlineData("menu_press", Key.J, "Menus: press keeps its keys.")]
    public void A_key_already_bound_elsewhere_is_refused_and_nothing_is_stored(string id, Key key, string message)
    {
        var action = Find(id);
        Assert.Equal(message, KeyBindings.Rebind(action, key));
        Assert.Equal(action.DefaultKey, KeyBindings.KeyOf(action));
        // A refusal must leave no stored value, or it would come back as a binding later.
        Assert.False(Engine.Prefs!.Plain.HasKey("keys_" + id));
    }

    [Fact]
    public void Pad_buttons_rebind_with_the_same_rules_and_restore_defaults_brings_every_binding_back()
    {
        int changes = 0;
        Action counted = () => changes++;
        // The event belongs to the static KeyBindings and outlives this test, so the finally block
        // must unsubscribe.
        KeyBindings.OnBindingsChanged += counted;
        try
        {
            Assert.Equal("LB is already bound to Left blinker.", KeyBindings.Rebind(KeyBindings.Seatbelt, GamepadButton.LeftShoulder));
            Assert.Equal("Gas is worked by the RT / left stick.", KeyBindings.Rebind(KeyBindings.Gas, GamepadButton.A));
            Assert.Equal("D-pad left is already bound to Menus: move.", KeyBindings.Rebind(KeyBindings.Pause, GamepadButton.DpadLeft));
            // Allowed although the menus use D-pad left, because the seatbelt does not work there;
            // the pause action does and was refused just above.
            Assert.Null(KeyBindings.Rebind(KeyBindings.Seatbelt, GamepadButton.DpadLeft));
            Assert.Equal("B is already bound to Handbrake.", KeyBindings.Rebind(KeyBindings.Seatbelt, GamepadButton.B)); // not to the menus' back
            Assert.Null(KeyBindings.Rebind(KeyBindings.Pause, Key.Alpha9));
            Assert.Null(KeyBindings.Rebind(KeyBindings.Pause, Key.Alpha9)); // the same key again stores nothing
            // Two changes: the seatbelt's pad button and the first 9 for pause. Refusals and the
            // repeated 9 raise nothing.
            Assert.Equal(2, changes);
            // Only the main key was replaced; the fixed Esc and the pad's Start stay listed after
            // it.
            Assert.Equal("9 / Esc / Start", KeyBindings.Describe(KeyBindings.Pause, withPad: true));
            Assert.Equal("Seatbelt", KeyBindings.All.First(a => KeyBindings.PadOf(a) == GamepadButton.DpadLeft).Label);

            KeyBindings.RestoreDefaults();
            // Restoring raises the event once for the whole set, not once for each binding.
            Assert.Equal(3, changes);
            foreach (var action in KeyBindings.All)
            {
                Assert.Equal(action.DefaultKey, KeyBindings.KeyOf(action));
                Assert.Equal(action.DefaultPad, KeyBindings.PadOf(action));
            }
        }
        finally
        {
            KeyBindings.OnBindingsChanged -= counted;
        }
    }

    [Fact]
    public void A_damaged_stored_binding_reads_as_the_default_and_the_defaults_bind_each_key_once()
    {
        // One value names no key and the other is a number outside the pad's buttons; both must
        // fall back without throwing.
        Engine.Prefs!.Plain.SetString("keys_boost", "NotAKey");
        Engine.Prefs.Plain.SetString("pad_boost", "99");
        Assert.Equal(Key.F, KeyBindings.KeyOf(KeyBindings.Boost));
        Assert.Equal(GamepadButton.A, KeyBindings.PadOf(KeyBindings.Boost));

        // Two actions may share a key only when they never work in the same place (the pad's A: nitrous, and press in the menus).
        foreach (var a in KeyBindings.All)
        {
            foreach (var b in KeyBindings.All)
            {
                if (a == b || !a.SharesPlaceWith(b)) continue;
                foreach (var key in new[] { a.DefaultKey, a.AltKey })
                    // Esc is the pause key's second key and the menus' back: one meaning, going back.
                    Assert.False(key is not (Key.None or Key.Escape) && (b.DefaultKey == key || b.AltKey == key || b.HasMoreKey(key)), $"{a.Label} and {b.Label} share {key}");
                if (a.DefaultPad is { } pad) Assert.False(b.DefaultPad == pad || b.HasMorePad(pad), $"{a.Label} and {b.Label} share {pad}");
            }
        }
        // Ids must be unique because they form the preference names; two equal ids would overwrite
        // each other's stored key.
        Assert.Equal(KeyBindings.All.Count, KeyBindings.All.Select(a => a.Id).Distinct().Count());
    }

    [Fact]
    public void A_rebinding_chosen_with_Enter_takes_the_next_key_and_the_menus_leave_it_alone()
    {
        Canvas.GameObject.AddComponent<NavigationPanel>();
        var rebinder = Build<UIKeyRebinder>("Rebinder");
        var row = UiFactory.CreateButton(Canvas.Transform, "Headlights", "L");
        row.OnClick.AddListener(() => rebinder.Listen(KeyBindings.LowBeam));
        UiFactory.CreateButton(Canvas.Transform, "Below", "K").RectTransform.AnchoredPosition = new System.Numerics.Vector2(0f, -200f);
        Host.RunFrames(1);
        // Focus starts on the row, so Enter presses it, and any later focus move would show that
        // the menus took a key meant for the rebinder.
        Engine.UI.Navigation.Focus(row);

        Tap(Key.Enter);
        Assert.Same(KeyBindings.LowBeam, rebinder.Listening); // the Enter that chose the row is not its new key
        Tap(Key.Down); // a menu key while waiting is taken as the new key (refused here: it brakes), and moves no focus
        Assert.Equal(Key.L, KeyBindings.KeyOf(KeyBindings.LowBeam));
        Assert.Null(rebinder.Listening);
        Assert.Same(row, Engine.UI.Navigation.Focused);
        Tap(Key.Enter);
        Tap(Key.Tab);
        Assert.Equal(Key.Tab, KeyBindings.KeyOf(KeyBindings.LowBeam)); // the menus' Tab is free for a driving key
        Assert.Same(row, Engine.UI.Navigation.Focused);
        Assert.Null(rebinder.Listening);
    }

    /// <summary>
    /// One frame down and one frame up, so a following tap of the same key counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        Engine.Input.SetKey(key, true);
        Host.RunFrames(1);
        Engine.Input.SetKey(key, false);
        Host.RunFrames(1);
    }

    /// <summary>
    /// Throws on an unknown id, so a mistyped test case fails at once.
    /// </summary>
    private static KeyAction Find(string id) => KeyBindings.All.First(a => a.Id == id);
}
