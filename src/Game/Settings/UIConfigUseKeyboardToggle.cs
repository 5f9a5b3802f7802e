using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>"Keyboard drives": on, the keyboard and gamepad drive and the on-screen pedals go; off, the mouse drives the on-screen controls.</summary>
public sealed class UIConfigUseKeyboardToggle : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<Toggle>() is not { } toggle) return;
        toggle.SetIsOnWithoutNotify(GameConfig.StoredUseKeyboard);
        toggle.OnValueChanged.AddListener(GameConfig.SetUseKeyboard);
    }
}
