using Lanecraft.Engine;
using Lanecraft.Platform.Ads;

namespace Lanecraft.Game.Ads;

/// <summary>
/// The banner along the bottom edge while the screen it sits on (the main menu's first screen) is shown: asked for
/// the first time, shown again on every return, hidden while another screen is up, whose buttons may sit low.
/// </summary>
public sealed class MainMenuBanner : Component
{
    protected override void OnEnable()
    {
        if (ADController.Instance is not { } ads) return;
        if (ads.HasBanner) ads.ShowBanner();
        else ads.RequestBanner(AdPosition.Bottom, AdSize.SmartBanner);
    }

    protected override void OnDisable() => ADController.Instance?.HideBanner();
}
