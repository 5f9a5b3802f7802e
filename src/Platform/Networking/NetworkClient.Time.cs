using System.Diagnostics;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Platform.Networking;

public sealed partial class NetworkClient
{
    private const int ClockSamples = 8;

    private readonly (double Rtt, double Offset)[] m_clockSamples = new (double, double)[ClockSamples];
    private readonly long m_clockStart = Stopwatch.GetTimestamp();
    private int m_clockSampleCount;
    private int m_clockSampleNext;
    private double m_clockOffset;
    private long m_nextTimeRequest;
    private int m_quickTimeRequests;

    /// <summary>
    /// The network time in seconds: the service's clock, the same on every device in the room. It is estimated
    /// from the round trips with the least delay among the last few; offline it is the local clock.
    /// </summary>
    public double Time => LocalSeconds() + (m_offline ? 0 : m_clockOffset);

    private double LocalSeconds() => Stopwatch.GetElapsedTime(m_clockStart).TotalSeconds;

    private void ResetClock(double serverTime)
    {
        m_clockOffset = serverTime - LocalSeconds();
        m_clockSampleCount = m_clockSampleNext = 0;
        m_quickTimeRequests = 4;
        m_nextTimeRequest = 0;
    }

    private void RequestTime(long now)
    {
        // A few quick samples after connecting, then one a second.
        m_nextTimeRequest = now + (m_quickTimeRequests-- > 0 ? Stopwatch.Frequency / 10 : Stopwatch.Frequency);
        Begin(RoomMessage.TimeRequest);
        m_out.WriteLong(Stopwatch.GetTimestamp());
        m_peer?.Send(m_out.Span, 0, DeliveryMethod.Unreliable);
        m_net.TriggerUpdate(); // a sample that waits for the next flush would read as a slow round trip

    }

    private void OnTimeReply(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data[1..]);
        long sent = r.ReadLong();
        double serverTime = r.ReadDouble();
        if (!r.CompletedExactly) return;
        double rtt = Stopwatch.GetElapsedTime(sent).TotalSeconds;
        if (rtt < 0 || rtt > 10) return;
        RoundTripTime = rtt * 1000;
        m_clockSamples[m_clockSampleNext] = (rtt, serverTime + rtt / 2 - LocalSeconds());
        m_clockSampleNext = (m_clockSampleNext + 1) % ClockSamples;
        m_clockSampleCount = Math.Min(m_clockSampleCount + 1, ClockSamples);
        int best = 0;
        for (int i = 1; i < m_clockSampleCount; i++)
        {
            if (m_clockSamples[i].Rtt < m_clockSamples[best].Rtt) best = i;
        }
        m_clockOffset = m_clockSamples[best].Offset;
    }
}
