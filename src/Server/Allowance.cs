namespace Lanecraft.Server;

/// <summary>A rate allowance: up to a burst of actions at once, refilled at a steady rate (service seconds).</summary>
internal sealed class Allowance(double burst, double perSecond, double now)
{
    private readonly double m_burst = burst;
    private double m_tokens = burst;
    private double m_at = now;

    /// <summary>Takes one action's worth; false when the allowance is spent.</summary>
    public bool Take(double now)
    {
        Refill(now);
        if (m_tokens < 1) return false;
        m_tokens -= 1;
        return true;
    }

    /// <summary>True once the allowance has refilled completely: forgetting it now changes nothing.</summary>
    public bool IsFull(double now)
    {
        Refill(now);
        return m_tokens >= m_burst;
    }

    private void Refill(double now)
    {
        m_tokens = Math.Min(m_burst, m_tokens + (now - m_at) * perSecond);
        m_at = now;
    }
}
