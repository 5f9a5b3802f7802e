using System.Collections.Concurrent;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Analytics;

namespace Lanecraft.App;

/// <summary>
/// The ads scenario's record, in the order things happened on whichever thread: the ad controller's report lines,
/// every design event, the music level whenever it changes, and the scenario's own steps. Lines are printed on the
/// main thread as they are flushed.
/// </summary>
internal sealed class AdsScenarioLog : IDisposable
{
    private readonly ConcurrentQueue<object> m_lines = new();
    private readonly ScenarioContext m_context;
    private readonly DesignEventLog? m_analytics;
    private readonly List<string> m_designEvents = new();
    private readonly int m_mainThread = Environment.CurrentManagedThreadId;
    private float m_music = float.NaN;

    public AdsScenarioLog(ScenarioContext context, GameEngine engine)
    {
        m_context = context;
        engine.Log.AddSink(OnLogLine);
        m_analytics = AnalyticsService.Log;
        if (m_analytics is not null) m_analytics.Written += OnDesignEvent;
        var watcher = new GameObject(engine, "MusicWatcher");
        engine.Scenes.KeepAcrossLoads(watcher);
        watcher.AddComponent<MusicWatcher>().Record = this;
    }

    /// <summary>The design events so far.</summary>
    public List<string> DesignEvents
    {
        get
        {
            lock (m_designEvents) return new List<string>(m_designEvents);
        }
    }

    public void Step(object line)
    {
        Flush();
        m_context.WriteResult(line);
    }

    public void Flush()
    {
        while (m_lines.TryDequeue(out var line)) m_context.WriteResult(line);
    }

    public void Dispose()
    {
        if (m_analytics is not null) m_analytics.Written -= OnDesignEvent;
    }

    private string ThreadName => Environment.CurrentManagedThreadId == m_mainThread ? "main" : Thread.CurrentThread.Name ?? "other";

    private void OnLogLine(LogLevel level, string text)
    {
        if (text.StartsWith("Handle", StringComparison.Ordinal)) m_lines.Enqueue(new { kind = "report", report = text, thread = ThreadName });
    }

    private void OnDesignEvent(AnalyticsEvent e)
    {
        if (e.Kind != "design" || e.EventId is null) return;
        lock (m_designEvents) m_designEvents.Add(e.EventId);
        m_lines.Enqueue(new { kind = "design", @event = e.EventId, thread = ThreadName });
    }

    private void MusicIs(float db)
    {
        if (db.Equals(m_music)) return;
        m_music = db;
        m_lines.Enqueue(new { kind = "music", musicDb = db });
    }

    /// <summary>Looks at the music's level after each frame's work.</summary>
    private sealed class MusicWatcher : Component
    {
        public AdsScenarioLog? Record { get; set; }

        protected override void OnLateUpdate()
        {
            if (GameConfig.AudioMixer?.GetFloat("MusicVolume", out float db) == true) Record?.MusicIs(db);
        }
    }
}
