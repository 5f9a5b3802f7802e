using System.Collections.Concurrent;

namespace Lanecraft.Engine;

/// <summary>Work posted from any thread runs on the main thread at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> m_queue = new();

    public void Post(Action work) => m_queue.Enqueue(work ?? throw new ArgumentNullException(nameof(work)));

    public int Pending => m_queue.Count;

    internal void Drain(Logger log)
    {
        // Only what was queued before this turn runs now; work posted while draining waits a frame.
        int count = m_queue.Count;
        while (count-- > 0 && m_queue.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                log.Error($"Posted work failed: {e}");
            }
        }
    }
}
