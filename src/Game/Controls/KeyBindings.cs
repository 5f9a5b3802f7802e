using Lanecraft.Engine;
using Lanecraft.Engine.Input;

namespace Lanecraft.Game.Controls;

/// <summary>
/// The desktop's keys and gamepad buttons: one table of actions with their defaults, the player's rebindings
/// kept in the settings store, and the rules of rebinding (a key or button already bound elsewhere is refused,
/// Escape stays the back key). A new action is one more entry in the table.
/// </summary>
public static class KeyBindings
{
    public static readonly KeyAction Gas = new("gas", "Gas", Key.Up, Key.W, padText: "RT / left stick");
    public static readonly KeyAction Brake = new("brake", "Brake / reverse", Key.Down, Key.S, padText: "LT / left stick");
    public static readonly KeyAction SteerLeft = new("steer_left", "Steer left", Key.Left, Key.A, padText: "Left stick");
    public static readonly KeyAction SteerRight = new("steer_right", "Steer right", Key.Right, Key.D, padText: "Left stick");
    public static readonly KeyAction Handbrake = new("handbrake", "Handbrake", Key.Space, pad: GamepadButton.B);
    public static readonly KeyAction Boost = new("boost", "Nitrous", Key.F, pad: GamepadButton.A);
    public static readonly KeyAction StartEngine = new("engine", "Start / stop engine", Key.I, pad: GamepadButton.DpadUp);
    public static readonly KeyAction Seatbelt = new("seatbelt", "Seatbelt", Key.B, pad: GamepadButton.DpadDown);
    public static readonly KeyAction LeftIndicator = new("left_blinker", "Left blinker", Key.Q, pad: GamepadButton.LeftShoulder);
    public static readonly KeyAction RightIndicator = new("right_blinker", "Right blinker", Key.E, pad: GamepadButton.RightShoulder);
    public static readonly KeyAction HazardLights = new("hazard", "Hazard lights", Key.Z, pad: GamepadButton.Back);
    public static readonly KeyAction LowBeam = new("low_beam", "Headlights", Key.L, pad: GamepadButton.Y);
    public static readonly KeyAction HighBeam = new("high_beam", "High beam (hold)", Key.K, pad: GamepadButton.RightStick);
    public static readonly KeyAction Neutral = new("neutral", "Neutral (hold)", Key.N, pad: GamepadButton.X);
    public static readonly KeyAction Cruise = new("cruise", "Cruise control", Key.V, pad: GamepadButton.LeftStick);
    public static readonly KeyAction Gear = new("gear", "Gear lever (drive / reverse)", Key.G);
    public static readonly KeyAction Horn = new("horn", "Horn (hold)", Key.H);
    public static readonly KeyAction Camera = new("camera", "Camera: chase or bonnet", Key.C, pad: GamepadButton.DpadRight);
    public static readonly KeyAction ResetCar = new("reset_car", "Back on the road", Key.R);
    public static readonly KeyAction Pause = new("pause", "Pause menu", Key.P, Key.Escape, GamepadButton.Start, scope: KeyScope.Everywhere);
    public static readonly KeyAction Help = new("help", "Controls help", Key.F1);
    public static readonly KeyAction Screenshot = new("screenshot", "Screenshot", Key.F12, scope: KeyScope.Everywhere);
    public static readonly KeyAction FullScreen = new("full_screen", "Full screen", Key.F11, scope: KeyScope.Everywhere);

    // The menus' keys: fixed, and no action that works in the menus may take them.
    public static readonly KeyAction MenuMove = new("menu_move", "Menus: move", Key.Up, Key.Down, padText: "D-pad / left stick", scope: KeyScope.Menus,
        moreKeys: [Key.Left, Key.Right, Key.Tab], morePads: [GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight],
        keyText: "Arrows / Tab");
    public static readonly KeyAction MenuPress = new("menu_press", "Menus: press", Key.Enter, Key.Space, GamepadButton.A, scope: KeyScope.Menus);
    public static readonly KeyAction MenuBack = new("menu_back", "Menus: back / resume", Key.Escape, pad: GamepadButton.B, scope: KeyScope.Menus);

    /// <summary>Every action, in the order the controls page and the help panel list them.</summary>
    public static IReadOnlyList<KeyAction> All { get; } =
    [
        Gas, Brake, SteerLeft, SteerRight, Handbrake, Boost, StartEngine, Seatbelt, LeftIndicator, RightIndicator, HazardLights,
        LowBeam, HighBeam, Neutral, Cruise, Gear, Horn, Camera, ResetCar, Pause, Help, Screenshot, FullScreen, MenuMove, MenuPress, MenuBack,
    ];

    /// <summary>Some binding changed (a rebind or a restore); readers take their bindings again.</summary>
    public static event Action? OnBindingsChanged;

    public static Key KeyOf(KeyAction action)
    {
        if (action.Fixed) return action.DefaultKey;
        string stored = Stored(action.KeyPref);
        return Enum.TryParse<Key>(stored, ignoreCase: false, out var key) && key != Key.None && Enum.IsDefined(key) ? key : action.DefaultKey;
    }

    public static GamepadButton? PadOf(KeyAction action)
    {
        if (action.Fixed) return action.DefaultPad;
        if (!action.PadRebindable) return null;
        string stored = Stored(action.PadPref);
        return Enum.TryParse<GamepadButton>(stored, ignoreCase: false, out var button) && Enum.IsDefined(button) ? button : action.DefaultPad;
    }

    /// <summary>The action's bindings as they are stored now.</summary>
    public static Binding Get(KeyAction action) => new(KeyOf(action), action.AltKey, PadOf(action));

    /// <summary>Binds the key to the action; returns null when done, or why it was refused (nothing is stored then).</summary>
    public static string? Rebind(KeyAction action, Key key)
    {
        if (key == Key.None) return "That key cannot be bound.";
        if (key == Key.Escape) return "Esc is kept for going back.";
        if (action.Fixed) return $"{action.Label} keeps its keys.";
        foreach (var other in All)
        {
            if (other == action)
            {
                if (other.AltKey == key) return null;
                continue;
            }
            if (!action.SharesPlaceWith(other)) continue;
            if (KeyOf(other) == key || other.AltKey == key || other.HasMoreKey(key)) return $"{KeyNames.Of(key)} is already bound to {other.Label}.";
        }
        if (KeyOf(action) == key) return null;
        Plain.SetString(action.KeyPref, key.ToString());
        OnBindingsChanged?.Invoke();
        return null;
    }

    /// <summary>Binds the gamepad button to the action; returns null when done, or why it was refused.</summary>
    public static string? Rebind(KeyAction action, GamepadButton button)
    {
        if (action.Fixed) return $"{action.Label} keeps its keys.";
        if (!action.PadRebindable) return $"{action.Label} is worked by the {action.PadText}.";
        foreach (var other in All)
        {
            if (other == action || !action.SharesPlaceWith(other)) continue;
            if (PadOf(other) == button || other.HasMorePad(button)) return $"{KeyNames.Of(button)} is already bound to {other.Label}.";
        }
        if (PadOf(action) == button) return null;
        Plain.SetString(action.PadPref, button.ToString());
        OnBindingsChanged?.Invoke();
        return null;
    }

    /// <summary>Every action back on its default key and button.</summary>
    public static void RestoreDefaults()
    {
        foreach (var action in All)
        {
            Plain.DeleteKey(action.KeyPref);
            Plain.DeleteKey(action.PadPref);
        }
        OnBindingsChanged?.Invoke();
    }

    /// <summary>Puts the bound keys on the driving axes ("Vertical": gas up, brake down; "Horizontal": right and left).</summary>
    public static void ApplyAxes(InputSystem input)
    {
        if (input.FindAxis(InputSystem.VerticalAxis) is { } vertical)
        {
            vertical.Positive = KeyOf(Gas);
            vertical.AltPositive = Gas.AltKey;
            vertical.Negative = KeyOf(Brake);
            vertical.AltNegative = Brake.AltKey;
        }
        if (input.FindAxis(InputSystem.HorizontalAxis) is { } horizontal)
        {
            horizontal.Positive = KeyOf(SteerRight);
            horizontal.AltPositive = SteerRight.AltKey;
            horizontal.Negative = KeyOf(SteerLeft);
            horizontal.AltNegative = SteerLeft.AltKey;
        }
    }

    /// <summary>The action's keys, and its pad button or stick as well when asked ("Space", "Up / W", "Space / B").</summary>
    public static string Describe(KeyAction action, bool withPad, bool alt = true)
    {
        string key = action.KeyText.Length > 0 ? action.KeyText : KeyNames.Of(KeyOf(action));
        if (alt && action.AltKey != Key.None && action.KeyText.Length == 0) key += " / " + KeyNames.Of(action.AltKey);
        if (!withPad) return key;
        string pad = PadOf(action) is { } button ? KeyNames.Of(button) : action.PadText;
        return pad.Length == 0 ? key : key + " / " + pad;
    }

    // An engine without a settings store (a physics test, a benchmark) plays on the defaults.
    private static string Stored(string key) => GameEngine.Current?.Prefs?.Plain.GetString(key, "") ?? "";

    private static PlainPrefs Plain =>
        (GameEngine.Current?.Prefs ?? throw new InvalidOperationException("No settings store is open: set GameEngine.Prefs before the game starts.")).Plain;
}
