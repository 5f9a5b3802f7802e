using System.Diagnostics;

namespace Lanecraft.Server;

/// <summary>The service's time: seconds since it started, the network time every player of every room shares.</summary>
public sealed class ServiceClock
{
    private readonly long m_start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(m_start).TotalSeconds;
}
