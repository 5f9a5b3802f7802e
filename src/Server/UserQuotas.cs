namespace Lanecraft.Server;

/// <summary>
/// What each user id may still do and what it holds, kept by user id rather than by connection, so that
/// connecting again starts no fresh allowance: a rate allowance and a count of things it has open (rooms,
/// channels). An entry whose allowance is full and that holds nothing is forgotten, which changes nothing.
/// </summary>
internal sealed class UserQuotas(int burst, double perSecond)
{
    private readonly Dictionary<string, Quota> m_quotas = new(StringComparer.Ordinal);
    private readonly List<string> m_spent = new();

    internal sealed class Quota(Allowance allowance)
    {
        public Allowance Allowance { get; } = allowance;

        /// <summary>Things the user id has opened that still exist.</summary>
        public int Held { get; set; }
    }

    public Quota For(string userId, double now)
    {
        if (!m_quotas.TryGetValue(userId, out var quota))
        {
            quota = new Quota(new Allowance(burst, perSecond, now));
            m_quotas.Add(userId, quota);
        }
        return quota;
    }

    public void Prune(double now)
    {
        m_spent.Clear();
        foreach (var (id, quota) in m_quotas)
        {
            if (quota.Held == 0 && quota.Allowance.IsFull(now)) m_spent.Add(id);
        }
        foreach (string id in m_spent) m_quotas.Remove(id);
    }
}
