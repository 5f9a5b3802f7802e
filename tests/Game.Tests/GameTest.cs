using Lanecraft.Platform.Analytics;
using Lanecraft.TestKit;

namespace Lanecraft.Game.Tests;

/// <summary>A fresh engine with a fresh settings store in a folder of its own, and analytics kept in memory.</summary>
public abstract class GameTest : EngineTest
{
    private readonly GameStore m_store;

    protected GameTest() => m_store = new GameStore(Engine);

    protected string Folder => m_store.Folder;

    protected DesignEventLog Analytics => m_store.Analytics;

    /// <summary>Every analytics line sent during the test.</summary>
    protected List<AnalyticsEvent> Sent => m_store.Sent;

    protected List<string> DesignEvents => Sent.Where(e => e.Kind == "design").Select(e => e.EventId!).ToList();

    public override void Dispose()
    {
        m_store.Dispose(base.Dispose);
        GC.SuppressFinalize(this);
    }
}
