using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Settings;

/// <summary>
/// A group of option toggles for one setting: each toggle's object name is the decimal value it selects. The
/// stored value's toggle starts on and cannot be clicked again; choosing another writes it, and choosing the
/// value already stored writes nothing.
/// </summary>
public abstract class ConfigOptionGroup : Component
{
    protected readonly List<Toggle> m_toggles = new();

    /// <summary>The toggles, in child order (the active ones at creation).</summary>
    public IReadOnlyList<Toggle> Toggles => m_toggles;

    /// <summary>The setting as stored now.</summary>
    protected abstract int Stored { get; }

    /// <summary>Stores a new value (it differs from the stored one).</summary>
    protected abstract void Write(int value);

    protected override void OnCreate()
    {
        var found = new List<Toggle>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var t in found)
        {
            if (t.GameObject != GameObject && t.GameObject.ActiveSelf) m_toggles.Add(t);
        }
        foreach (var t in m_toggles)
        {
            var toggle = t;
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on) OnToggleClicked(toggle);
                toggle.Interactable = !on;
            });
        }
    }

    // The setting may have changed while the page was closed (F11 switches full screen anywhere).
    protected override void OnEnable() => ShowStored();

    /// <summary>Turns on the stored value's toggle (and only it) without writing anything.</summary>
    protected void ShowStored()
    {
        string stored = Stored.ToString(CultureInfo.InvariantCulture);
        foreach (var t in m_toggles)
        {
            bool on = t.GameObject.Name == stored;
            t.SetIsOnWithoutNotify(on);
            t.Interactable = !on;
        }
    }

    public void OnToggleClicked(Toggle toggle)
    {
        if (!int.TryParse(toggle.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return;
        if (v != Stored) Write(v);
    }
}
