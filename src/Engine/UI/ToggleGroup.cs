namespace Lanecraft.Engine.UI;

/// <summary>Keeps at most one of its toggles on. Without <see cref="AllowSwitchOff"/> the one that is on stays on until another is switched on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> m_toggles = new();

    public bool AllowSwitchOff { get; set; }

    public int Count => m_toggles.Count;

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in m_toggles)
            {
                if (t.IsOn) return t;
            }
            return null;
        }
    }

    internal void Register(Toggle t)
    {
        if (!m_toggles.Contains(t)) m_toggles.Add(t);
    }

    internal void Unregister(Toggle t) => m_toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < m_toggles.Count; i++)
        {
            var t = m_toggles[i];
            if (t != on && t.IsOn) t.IsOn = false;
        }
    }
}
