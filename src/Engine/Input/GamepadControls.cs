namespace Lanecraft.Engine.Input;

/// <summary>Buttons of a standard gamepad, named by position (A is the bottom face button).</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>Sticks read −1..1 with up and right positive; triggers read 0 (released) to 1 (fully pressed).</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
