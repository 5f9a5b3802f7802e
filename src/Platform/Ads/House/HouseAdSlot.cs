namespace Lanecraft.Platform.Ads.House;

/// <summary>
/// The loaded card of one ad, if any, and its pending load. A new load or a cancel makes an older pending load
/// void, so a late result of a replaced load is dropped.
/// </summary>
internal sealed class HouseAdSlot(HouseAdNetwork network)
{
    private readonly object m_gate = new();
    private int m_generation;
    private HouseAdCard? m_card;

    public bool IsLoaded
    {
        get
        {
            lock (m_gate) return m_card is not null;
        }
    }

    /// <summary>Starts a load; <paramref name="loaded"/> or <paramref name="failed"/> runs on the network's thread unless the load was replaced.</summary>
    public void Load(string adUnitId, Action loaded, Action<string> failed)
    {
        int generation;
        lock (m_gate)
        {
            generation = ++m_generation;
            m_card = null;
        }
        network.Draw(adUnitId, (card, fault) =>
        {
            lock (m_gate)
            {
                if (generation != m_generation) return;
                m_card = card;
            }
            if (card is null) failed(fault!);
            else loaded();
        });
    }

    /// <summary>The loaded card, which is then no longer loaded; null when none is.</summary>
    public HouseAdCard? Take()
    {
        lock (m_gate)
        {
            var card = m_card;
            m_card = null;
            return card;
        }
    }

    public void Cancel()
    {
        lock (m_gate)
        {
            m_generation++;
            m_card = null;
        }
    }
}
