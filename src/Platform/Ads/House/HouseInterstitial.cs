namespace Lanecraft.Platform.Ads.House;

/// <summary>A house interstitial: a card over the whole screen that can be closed after a few seconds.</summary>
internal sealed class HouseInterstitial(HouseAdNetwork network, string adUnitId) : InterstitialAd
{
    private readonly HouseAdSlot m_slot = new(network);

    public override void LoadAd(AdRequest request) => m_slot.Load(adUnitId, ReportLoaded, ReportFailedToLoad);

    public override bool IsLoaded() => m_slot.IsLoaded;

    public override void Show()
    {
        if (m_slot.Take() is not { } card) return;
        var worker = network.Worker;
        network.Screens.ShowInterstitial(card, network.Settings.CloseDelay, () => worker.Post(ReportClosed));
        worker.Post(ReportOpening);
    }

    public override void Destroy() => m_slot.Cancel();
}
