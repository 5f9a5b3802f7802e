using System.Numerics;
using System.Text;

namespace Lanecraft.Engine.Input;

/// <summary>
/// The devices as the game sees them this frame: keys, the mouse, the first gamepad, named axes, the tilt of the
/// device and the text typed. A device back end (or a test) writes raw state at any time; the engine latches it
/// once at the start of every frame, right after the host's input poll, so every reader in a frame agrees.
/// Mouse positions are window pixels from the top-left corner, like camera screen points.
/// </summary>
public sealed class InputSystem
{
    public const string VerticalAxis = "Vertical";
    public const string HorizontalAxis = "Horizontal";

    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private static readonly int s_mouseButtonCount = Enum.GetValues<MouseButton>().Length;

    private readonly ButtonStates m_keys = new(s_keyCount);
    private readonly ButtonStates m_mouseButtons = new(s_mouseButtonCount);
    private readonly List<VirtualAxis> m_axes = new();
    private readonly StringBuilder m_pendingText = new();
    private char[] m_typed = new char[16];
    private int m_typedLength;
    private Vector2 m_rawMouse;
    private Vector2 m_pendingWheel;
    private Vector3? m_accelerationOverride;
    private bool m_hasMousePosition;
    private bool m_rawFocused = true;

    public InputSystem()
    {
        m_axes.Add(new VirtualAxis(VerticalAxis, Key.Up, Key.Down, Key.W, Key.S, GamepadAxis.LeftY));
        m_axes.Add(new VirtualAxis(HorizontalAxis, Key.Right, Key.Left, Key.D, Key.A, GamepadAxis.LeftX));
    }

    public GamepadState Gamepad { get; } = new();

    /// <summary>The pointer, in window pixels from the top-left corner.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel turns this frame; y positive scrolls up (away from the player).</summary>
    public Vector2 MouseWheel { get; private set; }

    /// <summary>
    /// The device's acceleration in units of g, like a phone's accelerometer: lying flat it reads (0, 0, −1);
    /// tilting it to the right makes x positive. On the desktop the tilt follows the horizontal axis (A/D, the
    /// arrow keys or the left stick) unless a device reports a real reading.
    /// </summary>
    public Vector3 Acceleration { get; private set; } = new(0f, 0f, -1f);

    /// <summary>The characters typed this frame, in order. '\b' stands for a backspace and '\n' for Enter.</summary>
    public ReadOnlySpan<char> TypedText => m_typed.AsSpan(0, m_typedLength);

    /// <summary>The window has the keyboard focus this frame (a headless run always has).</summary>
    public bool Focused { get; private set; } = true;

    public bool GetKey(Key key) => m_keys.Held((int)key);

    public bool GetKeyDown(Key key) => m_keys.Pressed((int)key);

    public bool GetKeyUp(Key key) => m_keys.Released((int)key);

    public bool GetMouseButton(MouseButton button) => m_mouseButtons.Held((int)button);

    public bool GetMouseButtonDown(MouseButton button) => m_mouseButtons.Pressed((int)button);

    public bool GetMouseButtonUp(MouseButton button) => m_mouseButtons.Released((int)button);

    /// <summary>The smoothed value of a named axis, −1..1; 0 for a name nobody defined.</summary>
    public float GetAxis(string name) => FindAxis(name)?.Value ?? 0f;

    public float GetAxisRaw(string name) => FindAxis(name)?.RawValue ?? 0f;

    public VirtualAxis? FindAxis(string name)
    {
        for (int i = 0; i < m_axes.Count; i++)
        {
            if (m_axes[i].Name == name) return m_axes[i];
        }
        return null;
    }

    // Device side ------------------------------------------------------------------------------------------

    public void SetKey(Key key, bool down) => m_keys.Set((int)key, down);

    public void SetMouseButton(MouseButton button, bool down) => m_mouseButtons.Set((int)button, down);

    public void SetMousePosition(Vector2 position)
    {
        if (float.IsNaN(position.X) || float.IsNaN(position.Y)) return;
        m_rawMouse = position;
    }

    public void AddMouseWheel(Vector2 turns) => m_pendingWheel += turns;

    /// <summary>Adds one typed character (a Unicode code point); '\b' and '\n' are editing keys.</summary>
    public void AddTypedChar(int codePoint)
    {
        if (codePoint is '\b' or '\n')
        {
            m_pendingText.Append((char)codePoint);
            return;
        }
        if (codePoint < 0x20 || codePoint == 0x7F || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return;
        if (codePoint < 0x10000) m_pendingText.Append((char)codePoint);
        else m_pendingText.Append(char.ConvertFromUtf32(codePoint));
    }

    public void AddTypedText(string text)
    {
        foreach (var rune in text.EnumerateRunes()) AddTypedChar(rune.Value);
    }

    /// <summary>The most a paste types; a field takes no more than its own limit anyway.</summary>
    public const int PasteLimit = 1000;

    /// <summary>
    /// Types pasted text: its line breaks and tabs become single spaces (a pasted line break is no Enter, so a
    /// paste never sends a half-written chat line) and other control characters are left out.
    /// </summary>
    public void AddPastedText(string text)
    {
        bool gap = false;
        int typed = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (typed == PasteLimit) break;
            if (rune.Value is '\r' or '\n' or '\t')
            {
                gap = true;
                continue;
            }
            if (gap && typed > 0)
            {
                AddTypedChar(' ');
                typed++;
            }
            gap = false;
            AddTypedChar(rune.Value);
            typed++;
        }
    }

    /// <summary>A real accelerometer reading; null goes back to the desktop tilt from the horizontal axis.</summary>
    public void SetAcceleration(Vector3? reading) => m_accelerationOverride = reading;

    /// <summary>The window gained or lost the keyboard focus.</summary>
    public void SetFocused(bool focused) => m_rawFocused = focused;

    /// <summary>Lets go of every key and button (the window lost focus), so nothing stays stuck down.</summary>
    public void ReleaseAll()
    {
        m_keys.Clear();
        m_mouseButtons.Clear();
        m_pendingText.Clear();
    }

    /// <summary>Turns the raw device state into this frame's state. The engine calls it once per frame.</summary>
    public void Latch(float unscaledDelta)
    {
        Focused = m_rawFocused;
        m_keys.Latch();
        m_mouseButtons.Latch();
        Gamepad.Latch();

        MouseDelta = m_hasMousePosition ? m_rawMouse - MousePosition : Vector2.Zero;
        MousePosition = m_rawMouse;
        m_hasMousePosition = true;
        MouseWheel = m_pendingWheel;
        m_pendingWheel = Vector2.Zero;

        m_typedLength = m_pendingText.Length;
        if (m_typed.Length < m_typedLength) m_typed = new char[Math.Max(m_typedLength, m_typed.Length * 2)];
        m_pendingText.CopyTo(0, m_typed, m_typedLength);
        m_pendingText.Clear();

        for (int i = 0; i < m_axes.Count; i++) m_axes[i].Update(this, unscaledDelta);

        if (m_accelerationOverride is { } reading)
        {
            Acceleration = reading;
        }
        else
        {
            float x = Math.Clamp(GetAxis(HorizontalAxis), -1f, 1f);
            Acceleration = new Vector3(x, 0f, -MathF.Sqrt(1f - x * x));
        }
    }
}
