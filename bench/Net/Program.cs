using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Lanecraft.Bench.Net;

/// <summary>
/// `lanecraft-netbench relay [--seconds 60] [--rooms 50] [--players 8] [--rate 30]`: the room service's stream
/// relay against a bare LiteNetLib relay of the same traffic. `lanecraft-netbench soak [--seconds 600]`: players
/// joining and leaving; memory before and after, and what is left behind.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "serve") return ServeCommand.Run(args[1]);
        string mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "relay";
        var options = Options(args);
        int Get(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        return mode switch
        {
            "relay" => Relay(Get("seconds", 60), Get("rooms", 50), Get("players", 8), Get("rate", 30)),
            "soak" => Soak(Get("seconds", 600), Get("players", 80), Get("rooms", 16), Get("rate", 30)),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: lanecraft-netbench relay|soak [--seconds N] [--rooms N] [--players N] [--rate N]");
        return 2;
    }

    private static Dictionary<string, string> Options(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal)) options[args[i][2..]] = args[++i];
        }
        return options;
    }

    private static int TickThreads => Math.Clamp(Environment.ProcessorCount / 3, 2, 8);

    // ---- relay ----

    private static int Relay(int seconds, int rooms, int perRoom, int rate)
    {
        Console.WriteLine($"relay: {rooms} rooms x {perRoom} players, 21 values at {rate} ticks/s, {seconds} s per server, loopback");
        // A short unmeasured pass first, so neither server pays for warming up the players' side.
        RunRelay("echo", 2, rooms, perRoom, rate, quiet: true);
        var echo = RunRelay("echo", seconds, rooms, perRoom, rate);
        var service = RunRelay("rooms", seconds, rooms, perRoom, rate);
        Console.WriteLine();
        Console.WriteLine("server              median ms   p99 ms   samples    CPU %core   RSS MiB  managed MiB");
        foreach (var r in new[] { echo, service })
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Kind,-18} {r.Median,9:F3} {r.P99,8:F3} {r.Samples,10} {r.CpuPercent,11:F1} {r.Resident / 1048576.0,9:F1} {r.Managed / 1048576.0,12:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio (room service / bare echo): median {service.Median / echo.Median:F2}x, p99 {service.P99 / echo.P99:F2}x"));
        Console.WriteLine(JsonSerializer.Serialize(new { bench = "relay", seconds, rooms, perRoom, rate, echo, service }));
        return 0;
    }

    public sealed record RelayResult(string Kind, double Median, double P99, long Samples, double CpuPercent, long Resident, long Managed, long Expected);

    private static RelayResult RunRelay(string kind, int seconds, int rooms, int perRoom, int rate, bool quiet = false)
    {
        using var server = new ChildServer(kind);
        var latency = new Histogram();
        var players = new BenchPlayer?[rooms * perRoom];
        try
        {
            for (int room = 0; room < rooms; room++)
            {
                for (int p = 0; p < perRoom; p++)
                    players[room * perRoom + p] = new BenchPlayer(server.Port, kind == "echo", room, "Bench " + room, (byte)perRoom, $"p{room}-{p}", latency);
            }
            var ready = Stopwatch.StartNew();
            while (players.Any(p => !p!.Ready))
            {
                if (ready.Elapsed.TotalSeconds > 60) throw new TimeoutException("players did not all get ready");
                Thread.Sleep(10);
            }
            using var ticker = new Ticker(() => players, rate, TickThreads);
            Thread.Sleep(2000); // warm-up
            latency.Clear();
            double cpu0 = server.CpuSeconds();
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            double cpu = (server.CpuSeconds() - cpu0) / wall.Elapsed.TotalSeconds * 100;
            long expected = (long)(rooms * perRoom * (perRoom - 1) * rate * wall.Elapsed.TotalSeconds);
            ticker.Dispose();
            var (resident, managed, _, _) = server.Stats();
            var result = new RelayResult(kind, latency.Percentile(0.5), latency.Percentile(0.99), latency.Count, cpu, resident, managed, expected);
            if (!quiet) Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {kind}: median {result.Median:F3} ms, p99 {result.P99:F3} ms, {result.Samples} of {expected} expected deliveries, CPU {cpu:F1}% of a core"));
            return result;
        }
        finally
        {
            foreach (var p in players) p?.Dispose();
        }
    }

    // ---- soak ----

    private static int Soak(int seconds, int playerCount, int roomCount, int rate)
    {
        Console.WriteLine($"soak: {playerCount} players joining and leaving {roomCount} rooms for {seconds} s");
        using var server = new ChildServer("rooms");
        var idleBefore = server.Stats();
        var latency = new Histogram();
        var random = new Random(7);
        var players = new BenchPlayer?[playerCount];
        var leaveAt = new long[playerCount];
        long joins = 0, failures = 0;
        int serial = 0;
        BenchPlayer NewPlayer(int i)
        {
            joins++;
            return new BenchPlayer(server.Port, false, 0, "Soak " + random.Next(roomCount), 8, $"s{serial++}", latency);
        }
        long Stay() => Stopwatch.GetTimestamp() + (long)(Stopwatch.Frequency * (1 + random.NextDouble() * 4));
        for (int i = 0; i < playerCount; i++)
        {
            players[i] = NewPlayer(i);
            leaveAt[i] = Stay();
        }
        var peak = (Resident: 0L, Managed: 0L, Users: 0, Rooms: 0);
        using (new Ticker(() => players, rate, TickThreads))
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
                    players[i] = null;
                    failures += old.JoinFailures;
                    if (random.Next(2) == 0) old.Leave(); // half leave the room first, half just vanish
                    old.Dispose();
                    players[i] = NewPlayer(i);
                    leaveAt[i] = Stay();
                }
                if (clock.Elapsed.TotalSeconds >= nextReport)
                {
                    var s = server.Stats();
                    if (s.Managed > peak.Managed) peak = s;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {clock.Elapsed.TotalSeconds,5:F0} s: {s.Users} users, {s.Rooms} rooms, managed {s.Managed / 1048576.0:F2} MiB, RSS {s.Resident / 1048576.0:F1} MiB, {joins} joins"));
                    nextReport += 10;
                }
            }
        }
        foreach (var p in players) p?.Dispose();
        var settle = Stopwatch.StartNew();
        var idleAfter = server.Stats();
        while ((idleAfter.Users > 0 || idleAfter.Rooms > 0) && settle.Elapsed.TotalSeconds < 15)
        {
            Thread.Sleep(200);
            idleAfter = server.Stats();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle before: managed {idleBefore.Managed / 1048576.0:F2} MiB, RSS {idleBefore.Resident / 1048576.0:F1} MiB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle after:  managed {idleAfter.Managed / 1048576.0:F2} MiB, RSS {idleAfter.Resident / 1048576.0:F1} MiB; users left {idleAfter.Users}, rooms left {idleAfter.Rooms}; {joins} joins, {failures} refused joins"));
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "soak", seconds, players = playerCount, rooms = roomCount, joins, refusedJoins = failures,
            managedBefore = idleBefore.Managed, managedPeak = peak.Managed, managedAfter = idleAfter.Managed,
            rssBefore = idleBefore.Resident, rssAfter = idleAfter.Resident, usersLeft = idleAfter.Users, roomsLeft = idleAfter.Rooms,
        }));
        return idleAfter.Users == 0 && idleAfter.Rooms == 0 ? 0 : 1;
    }
}
