namespace Lanecraft.Platform.Ads;

/// <summary>
/// The advertising front the game calls. The application plugs a network in once at start-up
/// (<see cref="Use"/>); the game initialises it with its application id and creates banners and interstitials
/// through it. With no network nothing ever loads, so play goes on without ads.
/// </summary>
public static class AdService
{
    private static IAdNetwork? s_network;

    public static IAdNetwork Network => s_network ??= new NoAdNetwork();

    /// <summary>Plugs a network in; the caller disposes it. Null goes back to no network.</summary>
    public static void Use(IAdNetwork? network) => s_network = network;

    public static void Initialize(string appId) => Network.Initialize(appId);

    public static BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => Network.CreateBanner(adUnitId, size, position);

    public static InterstitialAd CreateInterstitial(string adUnitId) => Network.CreateInterstitial(adUnitId);

    public static RewardBasedVideoAd RewardBasedVideo => Network.RewardBasedVideo;
}
