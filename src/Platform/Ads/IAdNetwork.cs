namespace Lanecraft.Platform.Ads;

/// <summary>An ad network behind <see cref="AdService"/>. Every call comes from the game's main thread.</summary>
public interface IAdNetwork : IDisposable
{
    void Initialize(string appId);

    BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    InterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The network's single rewarded-video object.</summary>
    RewardBasedVideoAd RewardBasedVideo { get; }
}
