/*
 * Runs one benchmark, picked by the first argument, and returns the process's exit code. With
 * "serve" the process becomes the measured server instead and stays in ServeCommand until told to
 * quit. The relay and the soak each hold a ChildServer and load it with BenchPlayer clients living
 * in this process, so the server's CPU time and memory are read apart from the clients' own. The
 * relay sums short alternating rounds into one RelayTotals per server; the soak compares the
 * server's idle state before and after churn. Both end with one line of JSON after the readable
 * report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Lanecraft.Bench.Net;

/// <summary>
/// `lanecraft-netbench relay [--seconds 60] [--rooms 50] [--players 8] [--rate 30]`: the room service's stream
/// relay against a bare LiteNetLib relay of the same traffic. `lanecraft-netbench soak [--seconds 600]`: players
/// joining and leaving; memory before and after, and what is left behind. `lanecraft-netbench abuse [--seconds 120]`:
/// an honest pair playing while a hostile client tries every known attack.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Tested before anything else because its arguments are positional: a kind, then an
        // optional log file.
        if (args.Length >= 2 && args[0] == "serve") return ServeCommand.Run(args[1], args.Length > 2 ? args[2] : null);
        // A first argument that is itself an option leaves the mode at relay, so "--seconds 20"
        // alone runs a 20 s relay.
        string mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "relay";
        var options = Options(args);
        // A missing option takes the mode's own default; a value that is not a whole number throws
        // from int.Parse and ends the run.
        int Get(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        return mode switch
        {
            "relay" => Relay(Get("seconds", 60), Get("rooms", 50), Get("players", 8), Get("rate", 30)),
            "soak" => Soak(Get("seconds", 600), Get("players", 80), Get("rooms", 16), Get("rate", 30)),
            "alloc" => AllocBench.Run(Get("seconds", 10)),
            "abuse" => AbuseBench.Run(Get("seconds", 120)),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: lanecraft-netbench relay|soak|alloc|abuse [--seconds N] [--rooms N] [--players N] [--rate N]");
        return 2;
    }

    /// <summary>
    /// Collects "--name value" pairs, keyed without the dashes. For "relay --seconds 30 --rooms 5"
    /// it passes over "relay" and returns seconds=30 and rooms=5.
    /// </summary>
    private static Dictionary<string, string> Options(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // Stopping one short of the end leaves out a last name that has no value.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            // The increment consumes the value too, so it is not looked at as a name; a repeated
            // name keeps its last value.
            if (args[i].StartsWith("--", StringComparison.Ordinal)) options[args[i][2..]] = args[++i];
        }
        return options;
    }

    /// <summary>
    /// A third of the cores, kept within 2 to 8, leaves the rest for the server and other threads:
    /// 4 cores give 2, 12 give 4 and 32 give 8.
    /// </summary>
    private static int TickThreads => Math.Clamp(Environment.ProcessorCount / 3, 2, 8);

    // ---- relay ----

    private static int Relay(int seconds, int rooms, int perRoom, int rate)
    {
        // The machine's other work drifts over a run, so the two servers take turns in rounds of at most 10 s
        // and each one's samples add up over its rounds.
        int rounds = Math.Max(1, (seconds + 9) / 10);
        Console.WriteLine($"relay: {rooms} rooms x {perRoom} players, 21 values at {rate} ticks/s, {seconds} s per server in {rounds} rounds, loopback");
        var echo = new RelayTotals("bare LiteNetLib relay");
        var service = new RelayTotals("room service");
        // This round's totals are dropped, so first-run costs in this process, such as JIT
        // compiling the client code, stay out of the results.
        RunRound("echo", 2, rooms, perRoom, rate, new RelayTotals("warm-up"));
        for (int round = 0; round < rounds; round++)
        {
            // The last round takes what is left: 25 s makes three rounds of 10, 10 and 5 s.
            int length = Math.Min(10, seconds - round * 10);
            // Alternate which goes first, so neither always follows the other's clean-up.
            if (round % 2 == 0)
            {
                RunRound("echo", length, rooms, perRoom, rate, echo);
                RunRound("rooms", length, rooms, perRoom, rate, service);
            }
            else
            {
                RunRound("rooms", length, rooms, perRoom, rate, service);
                RunRound("echo", length, rooms, perRoom, rate, echo);
            }
            // These medians cover all rounds so far, not just the one that ended.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {round + 1}/{rounds}: median echo {echo.Latency.Percentile(0.5):F3} ms, rooms {service.Latency.Percentile(0.5):F3} ms"));
        }
        Console.WriteLine();
        Console.WriteLine("server                 median ms   p99 ms     samples   expected  CPU %core   RSS MiB  managed MiB");
        foreach (var t in new[] { echo, service })
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{t.Name,-22} {t.Latency.Percentile(0.5),9:F3} {t.Latency.Percentile(0.99),8:F3} {t.Latency.Count,11} {t.Expected,10} {t.CpuPercent,10:F1} {t.Resident / 1048576.0,9:F1} {t.Managed / 1048576.0,12:F1}"));
        // Above 1 the room service is slower than the bare relay.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio (room service / bare relay): median {service.Latency.Percentile(0.5) / echo.Latency.Percentile(0.5):F2}x, p99 {service.Latency.Percentile(0.99) / echo.Latency.Percentile(0.99):F2}x"));
        Console.WriteLine(JsonSerializer.Serialize(new { bench = "relay", seconds, rooms, perRoom, rate, echo = echo.Summary(), service = service.Summary() }));
        return 0;
    }

    /// <summary>
    /// One server's results over its rounds. Latency, CPU time, wall time and expected samples add
    /// up, while Resident and Managed are overwritten and so show the last round.
    /// </summary>
    private sealed class RelayTotals(string name)
    {
        public string Name { get; } = name;
        public Histogram Latency { get; } = new();
        public double CpuSeconds { get; set; }
        public double WallSeconds { get; set; }
        public long Expected { get; set; }
        public long Resident { get; set; }
        public long Managed { get; set; }
        /// <summary>
        /// 100 is one core fully busy: 5 CPU seconds in 10 s of wall time is 50, and a server using
        /// several cores can pass 100.
        /// </summary>
        public double CpuPercent => WallSeconds > 0 ? CpuSeconds / WallSeconds * 100 : 0;

        /// <summary>
        /// The member names here become the JSON keys, so renaming one changes the output format.
        /// </summary>
        public object Summary() => new
        {
            name = Name, medianMs = Latency.Percentile(0.5), p99Ms = Latency.Percentile(0.99), samples = Latency.Count,
            expected = Expected, cpuPercentOfCore = CpuPercent, residentBytes = Resident, managedBytes = Managed,
        };
    }

    /// <summary>
    /// Starts a fresh server, connects every player, measures for the given seconds under steady
    /// ticking and adds the result to totals. Memory is read after the ticker has stopped but while
    /// the players still exist. The players are disposed before the server, which is declared
    /// outside the try.
    /// </summary>
    private static void RunRound(string kind, int seconds, int rooms, int perRoom, int rate, RelayTotals totals)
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
            // Leaving this block stops the ticker and joins its threads, so no tick is running
            // when the players are disposed.
            using (new Ticker(() => players, rate, TickThreads))
            {
                Thread.Sleep(2000); // warm-up
                // Every player records into this one histogram, so clearing it drops the samples
                // of the warm-up.
                latency.Clear();
                // The counter runs from the server's start; only the difference belongs to the
                // measured time.
                double cpu0 = server.CpuSeconds();
                var wall = Stopwatch.StartNew();
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                totals.CpuSeconds += server.CpuSeconds() - cpu0;
                totals.WallSeconds += wall.Elapsed.TotalSeconds;
                // Each tick should reach the other players of its room: 50 rooms of 8 at 30
                // ticks/s for 10 s expect 50 x 8 x 7 x 30 x 10 = 840,000 samples. The measured
                // time is used because a sleep can overrun.
                totals.Expected += (long)(rooms * perRoom * (perRoom - 1) * rate * wall.Elapsed.TotalSeconds);
                totals.Latency.Add(latency);
            }
            (totals.Resident, totals.Managed, _, _) = server.Stats();
        }
        finally
        {
            // Slots are still null if a constructor threw while the rooms were being filled.
            foreach (var p in players) p?.Dispose();
            // The players' garbage is collected now, not during the next server's measurement.
            GC.Collect();
            // Finalizers can release further objects, which the second collection then frees.
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
    }

    // ---- soak ----

    private static int Soak(int seconds, int playerCount, int roomCount, int rate)
    {
        Console.WriteLine($"soak: {playerCount} players joining and leaving {roomCount} rooms for {seconds} s");
        using var server = new ChildServer("rooms");
        var cold = server.Stats();
        var soak = new Soak(server, playerCount, roomCount, rate);
        // A first short round fills the transport's pools and the tables' capacity; what the long round
        // leaves beyond that is what it leaked.
        soak.Run(Math.Clamp(seconds / 10, 5, 30), report: false);
        // This is the baseline for the figures after the long round; the cold ones also lack the
        // one-off growth.
        var warm = soak.Settle();
        soak.Run(seconds, report: true);
        var after = soak.Settle();
        string Line(string name, (long Resident, long Managed, int Users, int Rooms) s) => string.Create(CultureInfo.InvariantCulture,
            $"{name,-12} managed {s.Managed / 1048576.0,6:F2} MiB, RSS {s.Resident / 1048576.0,6:F1} MiB, users {s.Users}, rooms {s.Rooms}");
        Console.WriteLine(Line("idle, cold:", cold));
        Console.WriteLine(Line("idle, warm:", warm));
        Console.WriteLine(Line("idle, after:", after));
        // Joins and refusals include the short first round, since the Soak object keeps its
        // counters; the peak comes only from the reporting round.
        Console.WriteLine($"{soak.Joins} joins, {soak.Refused} joins refused (room full); peak managed {soak.PeakManaged / 1048576.0:F2} MiB");
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "soak", seconds, players = playerCount, rooms = roomCount, joins = soak.Joins, refusedJoins = soak.Refused,
            managedCold = cold.Managed, managedWarm = warm.Managed, managedPeak = soak.PeakManaged, managedAfter = after.Managed,
            rssCold = cold.Resident, rssWarm = warm.Resident, rssAfter = after.Resident, usersLeft = after.Users, roomsLeft = after.Rooms,
        }));
        // The exit code reports only users or rooms left behind; memory growth is printed but does
        // not fail the run.
        return after.Users == 0 && after.Rooms == 0 ? 0 : 1;
    }
}
