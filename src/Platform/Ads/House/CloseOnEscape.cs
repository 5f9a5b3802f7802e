using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;

namespace Lanecraft.Platform.Ads.House;

/// <summary>
/// Escape (and the pad's B, the menus' back) presses a full-screen ad's close button while it is shown, as the back
/// button closes an ad.
/// </summary>
internal sealed class CloseOnEscape : Component
{
    public Button? Close { get; set; }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (Close is { } close && close.GameObject.ActiveInHierarchy && (input.GetKeyDown(Key.Escape) || input.Gamepad.GetButtonDown(GamepadButton.B)))
            close.OnClick.Invoke();
    }
}
