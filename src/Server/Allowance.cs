namespace Lanecraft.Server;

/// <summary>A rate allowance: up to a burst of actions (or bytes) at once, refilled at a steady rate (service seconds).</summary>
internal sealed class Allowance(double burst, double perSecond, double now)
{
    private readonly double m_burst = burst;
    private double m_tokens = burst;
    private double m_at = now;

    /// <summary>Takes one action's (or that many bytes') worth; false, taking nothing, when the allowance is short of it.</summary>
    public bool Take(double now, double amount = 1)
    {
        Refill(now);
        if (m_tokens < amount) return false;
        m_tokens -= amount;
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
