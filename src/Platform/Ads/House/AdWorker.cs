using System.Diagnostics;
using Lanecraft.Engine;

namespace Lanecraft.Platform.Ads.House;

/// <summary>
/// The house network's own thread: it runs posted jobs in the order they fall due (a load that waits its delay,
/// a report to deliver), one at a time, so every report of the network arrives on this thread.
/// </summary>
internal sealed class AdWorker : IDisposable
{
    private readonly Thread m_thread;
    private readonly Logger m_log;
    private readonly object m_gate = new();
    private readonly PriorityQueue<Action, (long Due, long Order)> m_jobs = new();
    private long m_order;
    private bool m_busy;
    private bool m_stopping;

    public AdWorker(Logger log)
    {
        m_log = log;
        m_thread = new Thread(Run) { IsBackground = true, Name = "House ads" };
        m_thread.Start();
    }

    /// <summary>The thread's name, as the reports' listeners see it.</summary>
    public string ThreadName => m_thread.Name!;

    /// <summary>Runs <paramref name="job"/> on the worker once <paramref name="delaySeconds"/> have passed (at once for 0).</summary>
    public void Post(Action job, double delaySeconds = 0)
    {
        long due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delaySeconds) * Stopwatch.Frequency);
        lock (m_gate)
        {
            if (m_stopping) return;
            m_jobs.Enqueue(job, (due, m_order++));
            Monitor.PulseAll(m_gate);
        }
    }

    /// <summary>Waits until every job posted so far, delayed ones too, has run; false if that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (m_gate)
        {
            while (m_jobs.Count > 0 || m_busy)
            {
                long left = until - Stopwatch.GetTimestamp();
                if (left <= 0) return false;
                Monitor.Wait(m_gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            }
            return true;
        }
    }

    public void Dispose()
    {
        lock (m_gate)
        {
            m_stopping = true;
            m_jobs.Clear();
            Monitor.PulseAll(m_gate);
        }
        if (Thread.CurrentThread != m_thread) m_thread.Join(TimeSpan.FromSeconds(2));
    }

    private void Run()
    {
        while (true)
        {
            Action job;
            lock (m_gate)
            {
                while (true)
                {
                    if (m_stopping) return;
                    if (m_jobs.TryPeek(out _, out var when))
                    {
                        long wait = when.Due - Stopwatch.GetTimestamp();
                        if (wait <= 0) break;
                        Monitor.Wait(m_gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                    }
                    else
                    {
                        Monitor.Wait(m_gate);
                    }
                }
                job = m_jobs.Dequeue();
                m_busy = true;
            }
            try
            {
                job();
            }
            catch (Exception e)
            {
                m_log.Error("An ad report failed: " + e);
            }
            lock (m_gate)
            {
                m_busy = false;
                Monitor.PulseAll(m_gate);
            }
        }
    }
}
