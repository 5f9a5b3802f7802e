/*
 * Holds one pad's state between the device, which writes through the Set methods, and the game,
 * which reads through the Get methods. Button writes reach readers only at the next Latch, which
 * also works out the edges; axis writes show at once.
 */
namespace Lanecraft.Engine.Input;

/// <summary>The first gamepad: buttons with their edges, sticks and triggers.</summary>
public sealed class GamepadState
{
    /// <summary>
    /// Sizing by value count works because the enum values run from 0 without gaps, so each one is
    /// a valid index.
    /// </summary>
    private static readonly int s_buttonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int s_axisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly ButtonStates m_buttons = new(s_buttonCount);
    private readonly float[] m_axes = new float[s_axisCount];

    public bool Connected { get; private set; }

    public string Name { get; private set; } = "";

    public bool GetButton(GamepadButton button) => m_buttons.Held((int)button);

    public bool GetButtonDown(GamepadButton button) => m_buttons.Pressed((int)button);

    public bool GetButtonUp(GamepadButton button) => m_buttons.Released((int)button);

    public float GetAxis(GamepadAxis axis) => (uint)axis < (uint)m_axes.Length ? m_axes[(int)axis] : 0f;

    /// <summary>Device side: a pad came or went. Losing it lets go of every button and centres every axis.</summary>
    public void SetConnected(bool connected, string name = "")
    {
        Connected = connected;
        Name = connected ? name : "";
        if (connected) return;
        // Clears only the raw state, so a button still held reports its release at the next Latch.
        m_buttons.Clear();
        Array.Clear(m_axes);
    }

    public void SetButton(GamepadButton button, bool down) => m_buttons.Set((int)button, down);

    public void SetAxis(GamepadAxis axis, float value)
    {
        // NaN is dropped here because Math.Clamp would pass it through.
        if ((uint)axis >= (uint)m_axes.Length || float.IsNaN(value)) return;
        bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        m_axes[(int)axis] = Math.Clamp(value, trigger ? 0f : -1f, 1f);
    }

    internal void Latch() => m_buttons.Latch();
}
