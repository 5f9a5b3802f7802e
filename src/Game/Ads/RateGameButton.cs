using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Analytics;

namespace Lanecraft.Game.Ads;

/// <summary>
/// "Rate the game": opens the game's store page every time, and pays 30 gold the first time only (there is no way to
/// know the player rated), after which its free-coins badge is gone for good.
/// </summary>
public sealed class RateGameButton : Component
{
    public const int Reward = 30;

    /// <summary>The game's listing in the store. The desktop has no store link form of its own, so this is the listing's web page.</summary>
    public static string StoreAddress => GameConfig.GOOGLEPLAY_LINK;

    /// <summary>The badge that advertises the reward.</summary>
    public GameObject? GetFreeCoins { get; set; }

    /// <summary>Shows the address to copy when the desktop cannot open it.</summary>
    public Label? AddressLabel { get; set; }

    protected override void OnCreate()
    {
        if (GameConfig.RateAppDone) DestroyBadge();
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        AnalyticsService.NewDesignEvent("Social:RateButtonClick");
        OutsidePage.Open(Engine, StoreAddress, AddressLabel, "Rate the game at");
        if (GameConfig.RateAppDone) return;
        GameConfig.RateAppDone = true;
        DestroyBadge();
        GameConfig.Gold += Reward;
    }

    private void DestroyBadge()
    {
        Engine.Destroy(GetFreeCoins);
        GetFreeCoins = null;
    }
}
