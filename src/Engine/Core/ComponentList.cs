namespace Lanecraft.Engine;

/// <summary>
/// The components that run one per-frame hook. Safe to change while it is being walked:
/// removal leaves a hole that is closed after the walk, additions go to the end.
/// </summary>
internal sealed class ComponentList
{
    private readonly Func<Component, int> m_getSlot;
    private readonly Action<Component, int> m_setSlot;
    private Component?[] m_items = new Component?[64];
    private int m_holes;

    public ComponentList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        m_getSlot = getSlot;
        m_setSlot = setSlot;
    }

    public int Count { get; private set; }

    public Component? this[int index] => m_items[index];

    public void Add(Component c)
    {
        if (m_getSlot(c) >= 0) return;
        if (Count == m_items.Length) Array.Resize(ref m_items, Count * 2);
        m_setSlot(c, Count);
        m_items[Count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = m_getSlot(c);
        if (slot < 0) return;
        m_items[slot] = null;
        m_setSlot(c, -1);
        m_holes++;
    }

    public void Compact()
    {
        if (m_holes == 0) return;
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            var c = m_items[read];
            if (c is null) continue;
            m_items[write] = c;
            m_setSlot(c, write);
            write++;
        }
        Array.Clear(m_items, write, Count - write);
        Count = write;
        m_holes = 0;
    }
}
