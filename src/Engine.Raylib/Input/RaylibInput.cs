/*
 * Copies the state of raylib's window, keyboard, mouse and gamepad 0 into the engine's input. Poll
 * is the entry point: it updates the UI's screen size and the focus first, then keys, mouse and
 * typed text, and ends with the gamepad. Keys and pad buttons go through two static tables that
 * pair engine values with raylib ones. Between calls the object remembers the last focus state and
 * the rest position of each trigger.
 */
using System.Numerics;
using Lanecraft.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineKey = Lanecraft.Engine.Input.Key;
using EngineMouse = Lanecraft.Engine.Input.MouseButton;
using PadAxis = Lanecraft.Engine.Input.GamepadAxis;
using PadButton = Lanecraft.Engine.Input.GamepadButton;

namespace Lanecraft.Engine.Raylib.Input;

/// <summary>
/// Reads raylib's keyboard, mouse, first gamepad and typed characters into the engine's input once per frame.
/// Call <see cref="Poll"/> from the host's input poll (before the engine steps the frame); needs a window.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (EngineKey Key, KeyboardKey Raylib)[] s_keys = BuildKeys();
    private static readonly (PadButton Button, Raylib_cs.GamepadButton Raylib)[] s_buttons =
    [
        (PadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (PadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private readonly GameEngine m_engine;
    /// <summary>
    /// Starts as true, so a window without focus at the first poll still counts as having lost it
    /// and releases the input.
    /// </summary>
    private bool m_wasFocused = true;
    /// <summary>
    /// NaN means the trigger has not been read yet; Trigger replaces it with −1 or 0 on the first
    /// reading.
    /// </summary>
    private float m_triggerRestLeft = float.NaN;
    private float m_triggerRestRight = float.NaN;

    public RaylibInput(GameEngine engine) => m_engine = engine;

    public void Poll()
    {
        var input = m_engine.Input;
        m_engine.UI.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());

        bool focused = RL.IsWindowFocused();
        // Runs once, on the poll where focus is lost, because m_wasFocused is overwritten right
        // below.
        if (!focused && m_wasFocused) input.ReleaseAll();
        m_wasFocused = focused;
        input.SetFocused(focused);

        // Writes held and released keys alike, so this loop sets Enter to false when just the
        // keypad's Enter is down. The keypad check must therefore stay after it, and it sets
        // nothing but true so as not to undo a held main Enter.
        foreach (var (key, rl) in s_keys) input.SetKey(key, RL.IsKeyDown(rl));
        // Keypad Enter counts as Enter.
        if (RL.IsKeyDown(KeyboardKey.KpEnter)) input.SetKey(EngineKey.Enter, true);

        input.SetMousePosition(RL.GetMousePosition());
        input.SetMouseButton(EngineMouse.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(EngineMouse.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(EngineMouse.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.AddMouseWheel(RL.GetMouseWheelMoveV());

        // Typed text: the character queue, plus Backspace and Enter (with key repeat) as editing characters.
        for (int guard = 0; guard < 64; guard++)
        {
            // Each call takes one character off raylib's queue, and 0 means the queue is empty;
            // the loop bound caps the work at 64 characters a poll.
            int c = RL.GetCharPressed();
            if (c == 0) break;
            input.AddTypedChar(c);
        }
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.AddTypedChar('\b');
        // Backspace repeats while held, but Enter gives a single newline per press, also when both
        // Enter keys go down in the same frame.
        if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)) input.AddTypedChar('\n');
        // Ctrl+V (Cmd+V on a Mac) pastes the clipboard's text into the field being typed in.
        bool command = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl) ||
            RL.IsKeyDown(KeyboardKey.LeftSuper) || RL.IsKeyDown(KeyboardKey.RightSuper);
        // The pattern skips a null or empty clipboard, and IsKeyPressed makes a held V paste once.
        if (command && RL.IsKeyPressed(KeyboardKey.V) && RL.GetClipboardText_() is { Length: > 0 } pasted) input.AddPastedText(pasted);

        PollGamepad(input.Gamepad);
    }

    private void PollGamepad(GamepadState pad)
    {
        bool available = RL.IsGamepadAvailable(0);
        // Called on a change of connection only, so the pad's name is not fetched every frame.
        if (available != pad.Connected) pad.SetConnected(available, available ? RL.GetGamepadName_(0) : "");
        if (!available) return;
        foreach (var (button, rl) in s_buttons) pad.SetButton(button, RL.IsGamepadButtonDown(0, rl));
        pad.SetAxis(PadAxis.LeftX, RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        // raylib reports a stick pushed up as negative, so both Y axes are flipped: a raw −1
        // becomes 1.
        pad.SetAxis(PadAxis.LeftY, -RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        pad.SetAxis(PadAxis.RightX, RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        pad.SetAxis(PadAxis.RightY, -RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        pad.SetAxis(PadAxis.LeftTrigger, Trigger(RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger), ref m_triggerRestLeft));
        pad.SetAxis(PadAxis.RightTrigger, Trigger(RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger), ref m_triggerRestRight));
    }

    /// <summary>
    /// Triggers rest at −1 on some pads and at 0 on others; the first reading tells which, and the value is
    /// mapped to 0 (released) .. 1 (pressed).
    /// </summary>
    private static float Trigger(float raw, ref float rest)
    {
        // The first reading fixes the rest position for later calls. A first raw of −1 is below
        // −0.5 and sets rest to −1, so raw 0 gives (0 + 1) × 0.5 = 0.5 and raw 1 gives 1. A first
        // raw of 0 sets rest to 0, and values pass unchanged.
        if (float.IsNaN(rest)) rest = raw < -0.5f ? -1f : 0f;
        return rest < 0f ? (raw + 1f) * 0.5f : raw;
    }

    private static (EngineKey, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(EngineKey, KeyboardKey)>();
        // The three loops pair ranges by offset, so both enums must number letters, digits and
        // function keys consecutively: i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) list.Add((EngineKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((EngineKey.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((EngineKey.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(
        [
            (EngineKey.Space, KeyboardKey.Space), (EngineKey.Enter, KeyboardKey.Enter), (EngineKey.Escape, KeyboardKey.Escape),
            (EngineKey.Backspace, KeyboardKey.Backspace), (EngineKey.Tab, KeyboardKey.Tab), (EngineKey.Delete, KeyboardKey.Delete),
            (EngineKey.Insert, KeyboardKey.Insert), (EngineKey.Home, KeyboardKey.Home), (EngineKey.End, KeyboardKey.End),
            (EngineKey.PageUp, KeyboardKey.PageUp), (EngineKey.PageDown, KeyboardKey.PageDown),
            (EngineKey.Up, KeyboardKey.Up), (EngineKey.Down, KeyboardKey.Down), (EngineKey.Left, KeyboardKey.Left), (EngineKey.Right, KeyboardKey.Right),
            (EngineKey.LeftShift, KeyboardKey.LeftShift), (EngineKey.RightShift, KeyboardKey.RightShift),
            (EngineKey.LeftControl, KeyboardKey.LeftControl), (EngineKey.RightControl, KeyboardKey.RightControl),
            (EngineKey.LeftAlt, KeyboardKey.LeftAlt), (EngineKey.RightAlt, KeyboardKey.RightAlt),
            (EngineKey.Minus, KeyboardKey.Minus), (EngineKey.Equals, KeyboardKey.Equal), (EngineKey.Comma, KeyboardKey.Comma),
            (EngineKey.Period, KeyboardKey.Period), (EngineKey.Slash, KeyboardKey.Slash), (EngineKey.Backquote, KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }
}
