using Lanecraft.Engine.Input;

namespace Lanecraft.Game.Controls;

/// <summary>Where an action's keys work: two actions may share a key only when they never work in the same place.</summary>
public enum KeyScope
{
    Driving,
    Menus,
    Everywhere,
}

/// <summary>
/// One thing the player does with a key or a gamepad button, with its default bindings. The key (and the pad
/// button, where there is one) can be rebound; <see cref="AltKey"/> is a fixed second key (W beside the up
/// arrow). Actions the pad works through a stick or a trigger name it in <see cref="PadText"/> and take no button.
/// The menus' own keys are fixed: they are listed, and kept free of the actions that work in the menus too.
/// </summary>
public sealed class KeyAction(string id, string label, Key key, Key altKey = Key.None, GamepadButton? pad = null, string padText = "",
    KeyScope scope = KeyScope.Driving, Key[]? moreKeys = null, GamepadButton[]? morePads = null, string keyText = "")
{
    private readonly Key[] m_moreKeys = moreKeys ?? [];
    private readonly GamepadButton[] m_morePads = morePads ?? [];

    /// <summary>The stored name (settings keys "keys_" + Id and "pad_" + Id).</summary>
    public string Id { get; } = id;

    /// <summary>What the controls page and the help panel call it.</summary>
    public string Label { get; } = label;

    public Key DefaultKey { get; } = key;

    public Key AltKey { get; } = altKey;

    public GamepadButton? DefaultPad { get; } = pad;

    /// <summary>The stick or trigger that works it, for actions without a pad button.</summary>
    public string PadText { get; } = padText;

    public bool PadRebindable => DefaultPad is not null && !Fixed;

    public KeyScope Scope { get; } = scope;

    /// <summary>A menu key: shown with the others, never rebound.</summary>
    public bool Fixed => Scope == KeyScope.Menus;

    /// <summary>How the list shows keys that are more than a key and its second one ("Arrows / Tab"); empty to name them.</summary>
    public string KeyText { get; } = keyText;

    /// <summary>Fixed keys beyond <see cref="AltKey"/> (the menus' left and right arrows and Tab).</summary>
    public bool HasMoreKey(Key key) => Array.IndexOf(m_moreKeys, key) >= 0;

    /// <summary>Fixed pad buttons beyond the bound one (the menus' D-pad).</summary>
    public bool HasMorePad(GamepadButton button) => Array.IndexOf(m_morePads, button) >= 0;

    /// <summary>Two actions that work in the same place cannot share a key.</summary>
    public bool SharesPlaceWith(KeyAction other) => Scope == other.Scope || Scope == KeyScope.Everywhere || other.Scope == KeyScope.Everywhere;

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
