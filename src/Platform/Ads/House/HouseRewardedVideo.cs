namespace Lanecraft.Platform.Ads.House;

/// <summary>The house network's rewarded video: an animated card with a progress bar; only watching it to the end earns the reward.</summary>
internal sealed class HouseRewardedVideo(HouseAdNetwork network) : RewardBasedVideoAd
{
    private readonly HouseAdSlot m_slot = new(network);

    public override void LoadAd(AdRequest request, string adUnitId) => m_slot.Load(adUnitId, ReportLoaded, ReportFailedToLoad);

    public override bool IsLoaded() => m_slot.IsLoaded;

    public override void Show()
    {
        if (m_slot.Take() is not { } card) return;
        var worker = network.Worker;
        network.Screens.ShowVideo(card, network.Settings.VideoLength, () => worker.Post(ReportRewarded), () => worker.Post(ReportClosed));
        worker.Post(ReportOpening);
        worker.Post(ReportStarted);
    }
}
