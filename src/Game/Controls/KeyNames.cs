/*
 * Two switches turn enum values into display text for KeyBindings' descriptions and refusals;
 * bindings are stored under the enum names instead, so wording can change here without touching
 * saved settings.
 */
using Lanecraft.Engine.Input;

namespace Lanecraft.Game.Controls;

/// <summary>How keys and gamepad buttons are written for the player ("Esc", "Page Up", "LB").</summary>
public static class KeyNames
{
    /// <summary>
    /// The digit arm counts from Alpha0, so Alpha3 gives '0' + 3, "3"; this needs the ten Alpha
    /// members to stay consecutive. Unlisted keys show their enum name.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Escape => "Esc",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backquote => "`",
        Key.None => "—",
        _ => key.ToString(),
    };

    /// <summary>
    /// Buttons without an arm, such as Start, show their enum name.
    /// </summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        _ => button.ToString(),
    };
}
