using Lanecraft.Engine;
using Lanecraft.Platform.Analytics;

namespace Lanecraft.Game.Tests;

/// <summary>What a game test gives its engine: a fresh settings store in a folder of its own, and analytics kept in memory.</summary>
public sealed class GameStore
{
    private readonly GameEngine m_engine;

    public GameStore(GameEngine engine)
    {
        m_engine = engine;
        Folder = Directory.CreateTempSubdirectory("lanecraft-game-tests-").FullName;
        engine.Prefs = PrefsStore.Open(Path.Combine(Folder, "prefs.db"), engine.Log);
        Analytics = new DesignEventLog(null, engine.Log);
        Analytics.Written += e => Sent.Add(e);
        AnalyticsService.Attach(Analytics, engine.Log);
    }

    public string Folder { get; }

    public DesignEventLog Analytics { get; }

    /// <summary>Every analytics line sent during the test.</summary>
    public List<AnalyticsEvent> Sent { get; } = new();

    /// <summary>Tears down around the engine's own disposal: analytics before it, the store and its folder after.</summary>
    public void Dispose(Action disposeEngine)
    {
        AnalyticsService.Detach();
        Analytics.Dispose();
        var store = m_engine.Prefs;
        disposeEngine();
        store?.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
