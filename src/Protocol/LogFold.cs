using System.Diagnostics;
using System.Globalization;

namespace Lanecraft.Protocol;

/// <summary>
/// Folds repeated log lines of one kind: the first few of each period are written in full, the rest are only
/// counted, and the count is written once the period is over. Kinds are fixed by the code that logs, never
/// taken from what a peer sent, so no peer can make the set of kinds grow. Safe to use from any thread.
/// </summary>
public sealed class LogFold(Action<string> write, int linesPerPeriod, TimeSpan period)
{
    private readonly Dictionary<string, Kind> m_kinds = new(StringComparer.Ordinal);
    private readonly long m_period = (long)(period.TotalSeconds * Stopwatch.Frequency);
    private int m_folding;

    private sealed class Kind
    {
        public long Start;
        public int Written;
        public int Folded;
    }

    /// <summary>Writes the line unless this kind has used up its lines for the period; then it is counted.</summary>
    public void Write(string kind, string line)
    {
        if (Admit(kind)) write(line);
    }

    /// <summary>Writes a line that is never folded (the service started, stopped).</summary>
    public void WriteAlways(string line) => write(line);

    /// <summary>
    /// Counts one line of the kind: true when it is to be written (then the caller writes it, through
    /// <see cref="WriteAlways"/>), false when it was folded. Lets a caller skip building a line nobody will read.
    /// </summary>
    public bool Admit(string kind)
    {
        lock (m_kinds)
        {
            long now = Stopwatch.GetTimestamp();
            if (!m_kinds.TryGetValue(kind, out var k))
            {
                k = new Kind { Start = now };
                m_kinds.Add(kind, k);
            }
            if (now - k.Start >= m_period) Restart(kind, k, now);
            if (k.Written < linesPerPeriod)
            {
                k.Written++;
                return true;
            }
            if (k.Folded++ == 0) m_folding++;
            return false;
        }
    }

    /// <summary>Writes the counts of the periods that are over (all of them when closing); call it now and then (a tick, a frame).</summary>
    public void Flush(bool closing = false)
    {
        if (Volatile.Read(ref m_folding) == 0) return;
        lock (m_kinds)
        {
            long now = Stopwatch.GetTimestamp();
            foreach (var (kind, k) in m_kinds)
            {
                if (k.Folded > 0 && (closing || now - k.Start >= m_period)) Restart(kind, k, now);
            }
        }
    }

    private void Restart(string kind, Kind k, long now)
    {
        if (k.Folded > 0)
        {
            write(string.Create(CultureInfo.InvariantCulture,
                $"... and {k.Folded} more {kind} lines in {(now - k.Start) / (double)Stopwatch.Frequency:F0} s"));
            m_folding--;
        }
        k.Start = now;
        k.Written = 0;
        k.Folded = 0;
    }
}
