/*
 * Satisfies IAdNetwork with objects whose load and show calls do nothing, so a run without ads
 * needs no null checks or branches in the calling code. IsLoaded stays false for interstitials and
 * videos alike, so a caller that waits for a loaded ad before showing it never gets as far as
 * Show.
 */
namespace Lanecraft.Platform.Ads;

/// <summary>The network of a run without one (tests, scripted runs that leave ads out): nothing ever loads, and nothing reports.</summary>
internal sealed class NoAdNetwork : IAdNetwork
{
    /// <summary>
    /// Built once with the network, so repeated reads give the same object, while banners and
    /// interstitials are new on each request.
    /// </summary>
    public RewardBasedVideoAd RewardBasedVideo { get; } = new Video();

    public void Initialize(string appId) { }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new Banner();

    public InterstitialAd CreateInterstitial(string adUnitId) => new Interstitial();

    public void Dispose() { }

    private sealed class Banner : BannerView
    {
        public override void LoadAd(AdRequest request) { }

        public override void Show() { }

        public override void Hide() { }

        public override void Destroy() { }
    }

    private sealed class Interstitial : InterstitialAd
    {
        public override void LoadAd(AdRequest request) { }

        public override bool IsLoaded() => false;

        public override void Show() { }

        public override void Destroy() { }
    }

    private sealed class Video : RewardBasedVideoAd
    {
        public override void LoadAd(AdRequest request, string adUnitId) { }

        public override bool IsLoaded() => false;

        public override void Show() { }
    }
}
