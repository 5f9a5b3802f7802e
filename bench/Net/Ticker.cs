using System.Diagnostics;

namespace Lanecraft.Bench.Net;

/// <summary>Sends every player's tick at the tick rate from a few threads, each player at its own phase of the tick.</summary>
public sealed class Ticker : IDisposable
{
    private readonly List<Thread> m_threads = new();
    private volatile bool m_running = true;

    public Ticker(Func<IReadOnlyList<BenchPlayer?>> players, int rate, int threads)
    {
        for (int t = 0; t < threads; t++)
        {
            int lane = t;
            var thread = new Thread(() => Loop(players, rate, lane, threads)) { IsBackground = true, Name = "ticker " + t };
            m_threads.Add(thread);
            thread.Start();
        }
    }

    private void Loop(Func<IReadOnlyList<BenchPlayer?>> players, int rate, int lane, int lanes)
    {
        long period = Stopwatch.Frequency / rate;
        long start = Stopwatch.GetTimestamp();
        long tick = 0;
        while (m_running)
        {
            var list = players();
            int mine = 0;
            for (int i = lane; i < list.Count; i += lanes) mine++;
            int k = 0;
            for (int i = lane; i < list.Count && m_running; i += lanes, k++)
            {
                // Spread this lane's players over the tick instead of sending them in one burst.
                long due = start + tick * period + period * k / Math.Max(1, mine);
                long wait = due - Stopwatch.GetTimestamp();
                if (wait > 0) Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
                list[i]?.Tick();
            }
            tick++;
            long behind = Stopwatch.GetTimestamp() - (start + tick * period);
            if (behind > period) tick += behind / period; // never try to catch up a stall
        }
    }

    public void Dispose()
    {
        m_running = false;
        foreach (var t in m_threads) t.Join();
    }
}
