namespace Lanecraft.Engine;

/// <summary>
/// The 32 object layers, their names and which pairs of them collide (all do until told otherwise). Layer 0 is
/// "Default"; rays skip "Ignore Raycast" unless asked. A game names its own layers at start.
/// </summary>
public sealed class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    private readonly string?[] m_names = new string?[Count];
    private readonly uint[] m_collides = new uint[Count];

    public Layers()
    {
        Array.Fill(m_collides, uint.MaxValue);
        m_names[0] = "Default";
        m_names[1] = "TransparentFX";
        m_names[2] = "Ignore Raycast";
        m_names[4] = "Water";
        m_names[5] = "UI";
    }

    public void Define(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        m_names[layer] = name;
    }

    /// <summary>The layer of that name, or −1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
        {
            if (m_names[i] == name) return i;
        }
        return -1;
    }

    public string LayerToName(int layer) => (uint)layer < Count ? m_names[layer] ?? "" : "";

    /// <summary>Whether objects on these two layers collide (triggers included).</summary>
    public void IgnoreCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Count || (uint)b >= Count) throw new ArgumentOutOfRangeException(nameof(a));
        if (ignore)
        {
            m_collides[a] &= ~(1u << b);
            m_collides[b] &= ~(1u << a);
        }
        else
        {
            m_collides[a] |= 1u << b;
            m_collides[b] |= 1u << a;
        }
    }

    public bool Collide(int a, int b) => (m_collides[a & 31] & (1u << (b & 31))) != 0;
}
