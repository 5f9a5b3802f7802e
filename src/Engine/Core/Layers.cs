namespace Lanecraft.Engine;

/// <summary>The 32 object layers and their names. Layer 0 is "Default".</summary>
public sealed class Layers
{
    public const int Count = 32;
    private readonly string?[] m_names = new string?[Count];

    public Layers()
    {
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

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
