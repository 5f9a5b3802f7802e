using Lanecraft.Game.Session;
using Lanecraft.Platform.Analytics;

namespace Lanecraft.Game.Ads;

/// <summary>"Rate the game": opens the game's store page every time and pays 30 gold the first time.</summary>
public sealed class RateGameButton : OneTimeRewardButton
{
    public const int Reward = 30;

    /// <summary>The game's listing in the store. The desktop has no store link form of its own, so this is the listing's web page.</summary>
    public static string StoreAddress => GameConfig.GOOGLEPLAY_LINK;

    protected override int Gold => Reward;

    protected override bool Paid
    {
        get => GameConfig.RateAppDone;
        set => GameConfig.RateAppDone = value;
    }

    protected override void OpenPage()
    {
        AnalyticsService.NewDesignEvent("Social:RateButtonClick");
        OutsidePage.Open(Engine, StoreAddress, AddressLabel, "Rate the game at");
    }
}
