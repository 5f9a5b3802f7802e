/*
 * Keeps a fixed number of player slots busy against one server, replacing each player when its
 * stay ends. Run fills the slots and swaps players on the calling thread while a Ticker sends from
 * the same array on its own threads. Settle is meant to follow a Run, when its players are
 * disposed and the server should drain. Counters, random sequence and serial carry over from one
 * Run to the next.
 */
using System.Diagnostics;
using System.Globalization;

namespace Lanecraft.Bench.Net;

/// <summary>Players that stay 1 to 5 s, stream while in, then leave (half politely, half by vanishing) and are replaced.</summary>
public sealed class Soak(ChildServer server, int playerCount, int roomCount, int rate)
{
    private readonly Histogram m_latency = new();
    /// <summary>
    /// The fixed seed repeats the same sequence of draws in every process.
    /// </summary>
    private readonly Random m_random = new(7);
    /// <summary>
    /// Never reset, so no two players of this object share a name, even across runs.
    /// </summary>
    private int m_serial;

    public long Joins { get; private set; }

    /// <summary>
    /// Counted when a player is retired, so those still in a slot are not in it yet.
    /// </summary>
    public long Refused { get; private set; }

    /// <summary>
    /// The highest of the ten-second samples, not a continuous peak; it stays 0 if no report was
    /// due.
    /// </summary>
    public long PeakManaged { get; private set; }

    public void Run(int seconds, bool report)
    {
        var players = new BenchPlayer?[playerCount];
        var leaveAt = new long[playerCount];
        for (int i = 0; i < playerCount; i++)
        {
            players[i] = NewPlayer();
            leaveAt[i] = Stay();
        }
        // The ticker has stopped before the loop below disposes the remaining players.
        using (new Ticker(() => players, rate, Math.Clamp(Environment.ProcessorCount / 3, 2, 8)))
        {
            var clock = Stopwatch.StartNew();
            long nextReport = 10;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                Thread.Sleep(50);
                long now = Stopwatch.GetTimestamp();
                for (int i = 0; i < playerCount; i++)
                {
                    if (now < leaveAt[i]) continue;
                    var old = players[i]!;
                    // The ticker skips null slots, so later passes leave this one out until the
                    // replacement is in.
                    players[i] = null;
                    Refused += old.JoinFailures;
                    if (m_random.Next(2) == 0) old.Leave();
                    old.Dispose();
                    players[i] = NewPlayer();
                    leaveAt[i] = Stay();
                }
                // Reports are kept rare because each stats request makes the server do a full
                // collection.
                if (!report || clock.Elapsed.TotalSeconds < nextReport) continue;
                var s = server.Stats();
                PeakManaged = Math.Max(PeakManaged, s.Managed);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {clock.Elapsed.TotalSeconds,5:F0} s: {s.Users} users, {s.Rooms} rooms, managed {s.Managed / 1048576.0:F2} MiB, RSS {s.Resident / 1048576.0:F1} MiB, {Joins} joins"));
                nextReport += 10;
            }
        }
        foreach (var p in players)
        {
            if (p is not null) Refused += p.JoinFailures;
            p?.Dispose();
        }
    }

    /// <summary>Waits (at most 15 s) until every player is gone from the server, and measures it idle.</summary>
    public (long Resident, long Managed, int Users, int Rooms) Settle()
    {
        var clock = Stopwatch.StartNew();
        var s = server.Stats();
        while ((s.Users > 0 || s.Rooms > 0) && clock.Elapsed.TotalSeconds < 15)
        {
            Thread.Sleep(200);
            s = server.Stats();
        }
        // After a timeout this still holds the leftover users and rooms, which the caller checks.
        return s;
    }

    private BenchPlayer NewPlayer()
    {
        Joins++;
        return new BenchPlayer(server.Port, false, 0, "Soak " + m_random.Next(roomCount), 8, $"s{m_serial++}", m_latency);
    }

    /// <summary>
    /// A deadline in Stopwatch ticks, comparable with GetTimestamp: a draw of 0.25 gives a stay of
    /// 2 s.
    /// </summary>
    private long Stay() => Stopwatch.GetTimestamp() + (long)(Stopwatch.Frequency * (1 + m_random.NextDouble() * 4));
}
