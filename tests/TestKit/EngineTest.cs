using Lanecraft.Engine;

namespace Lanecraft.TestKit;

/// <summary>
/// A fresh headless engine per test. Disposing it tears the world down and fails the test when class-wide
/// state outlived the world, or when a hook failed with an error nobody expected.
/// </summary>
public abstract class EngineTest : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> m_log = new();

    protected EngineTest()
    {
        Engine = new GameEngine();
        Host = new HeadlessHost(Engine);
        Engine.Log.AddSink((level, text) =>
        {
            lock (m_log) m_log.Add((level, text));
        });
    }

    protected GameEngine Engine { get; }

    protected HeadlessHost Host { get; }

    /// <summary>Set by tests that provoke errors on purpose.</summary>
    protected bool ErrorsExpected { get; set; }

    protected IReadOnlyList<(LogLevel Level, string Text)> LogLines
    {
        get
        {
            lock (m_log) return m_log.ToArray();
        }
    }

    protected bool Logged(LogLevel level, string text)
    {
        lock (m_log) return m_log.Exists(l => l.Level == level && l.Text == text);
    }

    protected GameObject Create(string name = "GameObject") => new(Engine, name);

    public virtual void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
        var leftovers = StaticStateAudit.FindLeftovers();
        if (leftovers.Count > 0)
            throw new InvalidOperationException("State outlived the engine:\n" + string.Join("\n", leftovers));
        if (!ErrorsExpected)
        {
            var errors = LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            if (errors.Count > 0) throw new InvalidOperationException("Errors were logged:\n" + string.Join("\n", errors));
        }
    }
}
