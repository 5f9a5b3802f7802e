using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Analytics;

namespace Lanecraft.Game.Ads;

/// <summary>
/// "Share the game": opens the social network's share page of the game's store listing every time and pays 20 gold
/// the first time. The garage shares through it too.
/// </summary>
public sealed class FacebookShareButton : OneTimeRewardButton
{
    public const int Reward = 20;

    /// <summary>The network's web share endpoint; the listing's address follows it as it is.</summary>
    public const string ShareEndpoint = "https://www.facebook.com/sharer/sharer.php?u=";

    public const string AddressPrompt = "Share the game from this address:";

    public static string ShareAddress => ShareEndpoint + GameConfig.GOOGLEPLAY_LINK;

    protected override int Gold => Reward;

    protected override bool Paid
    {
        get => GameConfig.FacebookMainMenuShared;
        set => GameConfig.FacebookMainMenuShared = value;
    }

    /// <summary>Opens the share page; false when this machine has no opener or it failed (then <paramref name="fallback"/> shows the address).</summary>
    public static bool ShareFacebook(Label? fallback = null)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("No engine is running.");
        return OutsidePage.Open(engine, ShareAddress, fallback, AddressPrompt);
    }

    protected override void OpenPage()
    {
        ShareFacebook(AddressLabel);
        AnalyticsService.NewDesignEvent("Social:FacebookShare:MainMenu");
    }
}
