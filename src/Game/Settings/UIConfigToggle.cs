using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Settings;

/// <summary>A settings switch: it starts at the stored value, and every change is stored at once.</summary>
public abstract class UIConfigToggle : Component
{
    protected abstract bool Stored { get; }

    protected abstract void Write(bool on);

    protected override void OnCreate()
    {
        if (GetComponent<Toggle>() is not { } toggle) return;
        toggle.SetIsOnWithoutNotify(Stored);
        toggle.OnValueChanged.AddListener(Write);
    }
}
