/*
 * Carries a loaded card from the network's thread to the screen: LoadAd fills the slot there and
 * posts Present to the engine's dispatcher, where the card is taken and drawn. Show and Hide also
 * work before a load ends, since Present reads m_hidden.
 */
namespace Lanecraft.Platform.Ads.House;

/// <summary>A house banner: once loaded its card shows as a strip at the edge asked for, unless hidden.</summary>
internal sealed class HouseBanner : BannerView
{
    private readonly HouseAdNetwork m_network;
    private readonly string m_unitId;
    private readonly AdSize m_size;
    private readonly AdPosition m_position;
    private readonly HouseAdSlot m_slot;
    private bool m_hidden;
    private bool m_destroyed;

    public HouseBanner(HouseAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        m_network = network;
        m_unitId = adUnitId;
        m_size = size;
        m_position = position;
        m_slot = new HouseAdSlot(network);
    }

    public override void LoadAd(AdRequest request)
    {
        if (m_destroyed) return;
        m_slot.Load(m_unitId, () =>
        {
            m_network.Engine.Dispatcher.Post(Present);
            ReportLoaded();
        }, ReportFailedToLoad);
    }

    public override void Show()
    {
        m_hidden = false;
        m_network.Screens.SetBannerVisible(this, true);
    }

    public override void Hide()
    {
        m_hidden = true;
        m_network.Screens.SetBannerVisible(this, false);
    }

    public override void Destroy()
    {
        m_destroyed = true;
        // Voids a load still pending; m_destroyed keeps later loads from starting.
        m_slot.Cancel();
        m_network.Screens.CloseBanner(this);
    }

    private void Present()
    {
        var card = m_slot.Take();
        // No card is left if a newer load or Destroy emptied the slot after this was posted.
        if (card is null || m_destroyed) return;
        m_network.Screens.ShowBanner(this, card, m_size, m_position, !m_hidden);
    }
}
