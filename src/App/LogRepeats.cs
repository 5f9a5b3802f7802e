using System.Diagnostics;
using System.Globalization;
using Lanecraft.Engine;

namespace Lanecraft.App;

/// <summary>
/// Folds repeated log lines: the first of a kind (same level, same text) goes through in full; the same line again
/// is only counted, and every <see cref="Interval"/> a short line says how often it came. A line quiet for a while
/// is new again. A component that fails every frame so costs a line every few seconds, not sixty a second.
/// </summary>
public sealed class LogRepeats
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(5);

    private const int MaxKinds = 512;
    private const int MaxQuoted = 160;
    private static readonly TimeSpan s_quiet = TimeSpan.FromSeconds(60);

    private readonly Action<LogLevel, string> m_sink;
    private readonly Func<TimeSpan> m_clock;
    private readonly Dictionary<(LogLevel, string), Kind> m_kinds = new();
    private readonly List<(LogLevel, string)> m_stale = new();
    private TimeSpan m_lastSweep;

    public LogRepeats(Action<LogLevel, string> sink, Func<TimeSpan>? clock = null)
    {
        m_sink = sink;
        var watch = Stopwatch.StartNew();
        m_clock = clock ?? (() => watch.Elapsed);
    }

    public void Write(LogLevel level, string text)
    {
        lock (m_kinds)
        {
            var now = m_clock();
            if (now - m_lastSweep >= Interval) Sweep(now);
            if (m_kinds.TryGetValue((level, text), out var kind))
            {
                kind.LastSeen = now;
                kind.Pending++;
                return;
            }
            if (m_kinds.Count >= MaxKinds) Flush(now, forget: true);
            m_kinds[(level, text)] = new Kind { Since = now, LastSeen = now };
            m_sink(level, text);
        }
    }

    /// <summary>Writes every count not written yet (when the game closes).</summary>
    public void Flush()
    {
        lock (m_kinds) Flush(m_clock(), forget: false);
    }

    private void Sweep(TimeSpan now)
    {
        m_lastSweep = now;
        m_stale.Clear();
        foreach (var (key, kind) in m_kinds)
        {
            if (kind.Pending > 0 && now - kind.Since >= Interval) Report(key, kind, now);
            if (kind.Pending == 0 && now - kind.LastSeen >= s_quiet) m_stale.Add(key);
        }
        foreach (var key in m_stale) m_kinds.Remove(key);
    }

    private void Flush(TimeSpan now, bool forget)
    {
        foreach (var (key, kind) in m_kinds)
        {
            if (kind.Pending > 0) Report(key, kind, now);
        }
        if (forget) m_kinds.Clear();
    }

    private void Report((LogLevel Level, string Text) key, Kind kind, TimeSpan now)
    {
        string text = key.Text;
        int end = text.IndexOf('\n');
        if (end >= 0) text = text[..end];
        if (text.Length > MaxQuoted) text = text[..MaxQuoted] + "…";
        double seconds = Math.Max((now - kind.Since).TotalSeconds, 0);
        m_sink(key.Level, string.Create(CultureInfo.InvariantCulture, $"(repeated {kind.Pending} more times in {seconds:0} s) {text}"));
        kind.Pending = 0;
        kind.Since = now;
    }

    private sealed class Kind
    {
        public TimeSpan Since;
        public TimeSpan LastSeen;
        public int Pending;
    }
}
