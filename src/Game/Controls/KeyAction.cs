using Lanecraft.Engine.Input;

namespace Lanecraft.Game.Controls;

/// <summary>
/// One thing the player does with a key or a gamepad button, with its default bindings. The key (and the pad
/// button, where there is one) can be rebound; <see cref="AltKey"/> is a fixed second key (W beside the up
/// arrow). Actions the pad works through a stick or a trigger name it in <see cref="PadText"/> and take no button.
/// </summary>
public sealed class KeyAction(string id, string label, Key key, Key altKey = Key.None, GamepadButton? pad = null, string padText = "")
{
    /// <summary>The stored name (settings keys "keys_" + Id and "pad_" + Id).</summary>
    public string Id { get; } = id;

    /// <summary>What the controls page and the help panel call it.</summary>
    public string Label { get; } = label;

    public Key DefaultKey { get; } = key;

    public Key AltKey { get; } = altKey;

    public GamepadButton? DefaultPad { get; } = pad;

    /// <summary>The stick or trigger that works it, for actions without a pad button.</summary>
    public string PadText { get; } = padText;

    public bool PadRebindable => DefaultPad is not null;

    internal string KeyPref => "keys_" + Id;

    internal string PadPref => "pad_" + Id;
}

/// <summary>An action's bindings as they stood when read: test it every frame without going to the store.</summary>
public readonly record struct Binding(Key Key, Key AltKey, GamepadButton? Pad)
{
    public bool Down(InputSystem input) =>
        input.GetKeyDown(Key) || (AltKey != Key.None && input.GetKeyDown(AltKey)) || (Pad is { } p && input.Gamepad.GetButtonDown(p));

    public bool Held(InputSystem input) =>
        input.GetKey(Key) || (AltKey != Key.None && input.GetKey(AltKey)) || (Pad is { } p && input.Gamepad.GetButton(p));

    public bool Up(InputSystem input) =>
        input.GetKeyUp(Key) || (AltKey != Key.None && input.GetKeyUp(AltKey)) || (Pad is { } p && input.Gamepad.GetButtonUp(p));
}
