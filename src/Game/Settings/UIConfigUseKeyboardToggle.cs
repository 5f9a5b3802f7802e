using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>"Keyboard drives": on, the keyboard and gamepad drive and the on-screen pedals go; off, the mouse drives the on-screen controls.</summary>
public sealed class UIConfigUseKeyboardToggle : UIConfigToggle
{
    protected override bool Stored => GameConfig.StoredUseKeyboard;

    protected override void Write(bool on) => GameConfig.SetUseKeyboard(on);
}
