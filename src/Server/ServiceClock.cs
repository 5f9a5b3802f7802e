using System.Diagnostics;

namespace Lanecraft.Server;

/// <summary>The service's time, the network time every player of every room shares: seconds since it started, from a start value.</summary>
public sealed class ServiceClock(double start = 0)
{
    private readonly long m_start = Stopwatch.GetTimestamp();

    public double Now => start + Stopwatch.GetElapsedTime(m_start).TotalSeconds;
}
