using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;

namespace Lanecraft.Platform.Ads.House;

/// <summary>Escape presses a full-screen ad's close button while it is shown, as the back button closes an ad.</summary>
internal sealed class CloseOnEscape : Component
{
    public Button? Close { get; set; }

    protected override void OnUpdate()
    {
        if (Close is { } close && close.GameObject.ActiveInHierarchy && Engine.Input.GetKeyDown(Key.Escape)) close.OnClick.Invoke();
    }
}
