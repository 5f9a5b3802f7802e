namespace Lanecraft.Engine.Input;

/// <summary>
/// Held, pressed-this-frame and released-this-frame for a set of buttons. The device writes the raw state at any
/// time; <see cref="Latch"/> turns it into this frame's edges once per frame. A press and release between two
/// latches still counts as one press and one release, so a quick tap is never lost.
/// </summary>
internal sealed class ButtonStates
{
    private readonly bool[] m_raw;
    private readonly bool[] m_held;
    private readonly bool[] m_pressed;
    private readonly bool[] m_released;
    private readonly bool[] m_tapped;

    public ButtonStates(int count)
    {
        m_raw = new bool[count];
        m_held = new bool[count];
        m_pressed = new bool[count];
        m_released = new bool[count];
        m_tapped = new bool[count];
    }

    public void Set(int index, bool down)
    {
        if ((uint)index >= (uint)m_raw.Length) return;
        if (down && !m_raw[index] && !m_held[index]) m_tapped[index] = true;
        m_raw[index] = down;
    }

    public bool Held(int index) => (uint)index < (uint)m_held.Length && m_held[index];

    public bool Pressed(int index) => (uint)index < (uint)m_pressed.Length && m_pressed[index];

    public bool Released(int index) => (uint)index < (uint)m_released.Length && m_released[index];

    public void Latch()
    {
        for (int i = 0; i < m_raw.Length; i++)
        {
            bool was = m_held[i];
            bool now = m_raw[i];
            bool tapped = m_tapped[i];
            m_pressed[i] = (now && !was) || (tapped && !was);
            m_released[i] = (!now && was) || (tapped && !now);
            m_held[i] = now;
            m_tapped[i] = false;
        }
    }

    public void Clear()
    {
        Array.Clear(m_raw);
        Array.Clear(m_tapped);
    }
}
