using Lanecraft.Engine;
using Lanecraft.Platform.Analytics;
using Lanecraft.TestKit;

namespace Lanecraft.Game.Tests;

/// <summary>A fresh engine with a fresh settings store in a folder of its own, and analytics kept in memory.</summary>
public abstract class GameTest : EngineTest
{
    protected GameTest()
    {
        Folder = Directory.CreateTempSubdirectory("lanecraft-game-tests-").FullName;
        Engine.Prefs = PrefsStore.Open(Path.Combine(Folder, "prefs.db"), Engine.Log);
        Analytics = new DesignEventLog(null, Engine.Log);
        Analytics.Written += e => Sent.Add(e);
        AnalyticsService.Attach(Analytics, Engine.Log);
    }

    protected string Folder { get; }

    protected DesignEventLog Analytics { get; }

    /// <summary>Every analytics line sent during the test.</summary>
    protected List<AnalyticsEvent> Sent { get; } = new();

    protected List<string> DesignEvents => Sent.Where(e => e.Kind == "design").Select(e => e.EventId!).ToList();

    public override void Dispose()
    {
        AnalyticsService.Detach();
        Analytics.Dispose();
        var store = Engine.Prefs;
        base.Dispose();
        store?.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
