namespace Lanecraft.Bench.Net;

/// <summary>Latencies in 10 µs buckets up to 200 ms (and one bucket beyond), safe to add to from many threads.</summary>
public sealed class Histogram
{
    private const double BucketMs = 0.01;
    private readonly long[] m_buckets = new long[20_001];

    public long Count => m_buckets.Sum();

    public void Add(double milliseconds)
    {
        int i = (int)Math.Clamp(milliseconds / BucketMs, 0, m_buckets.Length - 1);
        Interlocked.Increment(ref m_buckets[i]);
    }

    public void Clear() => Array.Clear(m_buckets);

    /// <summary>The upper edge of the highest bucket with a sample (0 when empty).</summary>
    public double Max
    {
        get
        {
            for (int i = m_buckets.Length - 1; i >= 0; i--)
            {
                if (Interlocked.Read(ref m_buckets[i]) > 0) return (i + 1) * BucketMs;
            }
            return 0;
        }
    }

    /// <summary>Adds another histogram's samples (taken while that one is no longer written).</summary>
    public void Add(Histogram other)
    {
        for (int i = 0; i < m_buckets.Length; i++) m_buckets[i] += Interlocked.Read(ref other.m_buckets[i]);
    }

    /// <summary>The latency below which the given share (0..1) of the samples lie.</summary>
    public double Percentile(double share)
    {
        long total = Count;
        if (total == 0) return double.NaN;
        long target = (long)Math.Ceiling(total * share), seen = 0;
        for (int i = 0; i < m_buckets.Length; i++)
        {
            seen += m_buckets[i];
            if (seen >= target) return (i + 0.5) * BucketMs;
        }
        return m_buckets.Length * BucketMs;
    }
}
