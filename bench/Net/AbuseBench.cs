/*
 * Checks that two well-behaved players keep a fast relay while a hostile client works against the
 * same server. Run starts the server as a child, waits until the pair is in its room, then lets a
 * Ticker send for the pair while the calling thread runs the attacks one after another. Each
 * attack's latencies go to a histogram of their own, later merged into the total, and memory and
 * log size are sampled after each attack. The verdict comes from the totals and sets the exit
 * code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Lanecraft.Bench.Net;

/// <summary>
/// `lanecraft-netbench abuse [--seconds 120]`: an honest pair of players streaming in one room of the service
/// as shipped (its default limits), while a hostile client tries each of the twelve known attacks in turn.
/// Reports the pair's relay latency (the goal: p99 under 100 ms), the server's memory growth over the run (under
/// 100 MB) and the size of its log (under 1 MB); exits 1 when a goal is missed.
/// </summary>
public static class AbuseBench
{
    private const int Rate = 30;
    private const string HonestRoom = "Honest";

    public static int Run(int seconds)
    {
        string logFile = Path.Combine(Path.GetTempPath(), $"lanecraft-abuse-{Environment.ProcessId}.log");
        int attacks = HostileClient.Attacks.Length;
        // Every attack gets an equal share, but at least two seconds, so a small request runs
        // longer than asked: with twelve attacks, 120 gives 10 s each, while 12 gives 1 s, raised
        // to 2, or about 24 s in all.
        double slice = Math.Max(2.0, seconds / (double)attacks);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"abuse: an honest pair streaming 21 values at {Rate} ticks/s in one room; {attacks} attacks of {slice:F1} s each; loopback; log {logFile}"));
        using var server = new ChildServer("abuse", logFile);
        var total = new Histogram();
        // Both players try to create the same room when welcomed; the one refused because it
        // exists joins instead, so their order does not matter.
        var pair = new[]
        {
            new BenchPlayer(server.Port, false, 0, HonestRoom, 8, "honest-a", total),
            new BenchPlayer(server.Port, false, 0, HonestRoom, 8, "honest-b", total),
        };
        var results = new List<object>();
        try
        {
            var ready = Stopwatch.StartNew();
            while (pair.Any(p => !p.Ready))
            {
                if (ready.Elapsed.TotalSeconds > 20) throw new TimeoutException("the honest pair did not get ready");
                Thread.Sleep(10);
            }
            // Declared inside the try, so it is disposed before the finally block disposes the
            // players it ticks.
            using var ticker = new Ticker(() => pair, Rate, 1);
            Thread.Sleep(2000); // warm-up
            total.Clear();
            // The baseline is read after the warm-up, so the cost of starting up does not count as
            // growth.
            long rssStart = server.Memory().Resident, rssMost = rssStart;
            var hostile = new HostileClient(server.Port, server.ChatPort, HonestRoom);
            var run = Stopwatch.StartNew();
            Console.WriteLine("attack                                honest p50 ms  p99 ms   max ms  samples  expected   RSS MiB  log KiB  hostile out/in KiB");
            for (int a = 0; a < attacks; a++)
            {
                var during = new Histogram();
                // A player looks up Latency for each packet, so swapping it redirects the samples
                // while the pair keeps streaming.
                foreach (var p in pair) p.Latency = during;
                var clock = Stopwatch.StartNew();
                hostile.Run(a, Stopwatch.GetTimestamp() + (long)(slice * Stopwatch.Frequency));
                double elapsed = clock.Elapsed.TotalSeconds;
                // Swapped back before the merge, so new arrivals go straight to the total and not
                // to a histogram already counted.
                foreach (var p in pair) p.Latency = total;
                total.Add(during);
                long rss = server.Memory().Resident;
                rssMost = Math.Max(rssMost, rss);
                // A new FileInfo each time, because an instance keeps the length it first read.
                long logBytes = new FileInfo(logFile).Length;
                // Each tick of one player is a sample for the other: 2 × 30 × 10 s = 600. The
                // measured time is used, as an attack need not end exactly on its deadline.
                long expected = (long)(2 * Rate * elapsed);
                string name = HostileClient.Attacks[a].Name;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-37} {during.Percentile(0.5),13:F3} {during.Percentile(0.99),7:F3} {during.Max,8:F1} {during.Count,8} {expected,9} {rss / 1048576.0,9:F1} {logBytes / 1024.0,8:F1} {hostile.BytesOut / 1024.0,10:F0}/{hostile.BytesIn / 1024.0:F0}"));
                results.Add(new
                {
                    attack = name, p50Ms = during.Percentile(0.5), p99Ms = during.Percentile(0.99), maxMs = during.Max, samples = during.Count, expected,
                    rssBytes = rss, logBytes, hostileBytesOut = hostile.BytesOut, hostileBytesIn = hostile.BytesIn,
                });
            }
            Thread.Sleep(1000); // what the last attack left behind settles
            var (rssEnd, rssPeak) = server.Memory();
            rssMost = Math.Max(rssMost, rssEnd);
            long log = new FileInfo(logFile).Length;
            double p99 = total.Percentile(0.99);
            // The peak the server reports catches a spike that came and went between two samples.
            long growth = Math.Max(rssMost, rssPeak) - rssStart;
            long samples = total.Count, expectedAll = (long)(2 * Rate * run.Elapsed.TotalSeconds);
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"honest pair: p50 {total.Percentile(0.5):F3} ms, p99 {p99:F3} ms, max {total.Max:F1} ms, {samples} of about {expectedAll} ticks delivered"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server memory: RSS {rssStart / 1048576.0:F1} MiB at the start, {rssEnd / 1048576.0:F1} MiB at the end, peak {rssPeak / 1048576.0:F1} MiB: grew {growth / 1048576.0:F1} MiB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server log: {log / 1024.0:F1} KiB ({File.ReadLines(logFile).Count()} lines)"));
            // The count guards the latency goal, which a relay that dropped nearly everything
            // could still meet. Streams go unreliably, so a tenth may be lost: of 7260 expected in
            // 121 s, more than 6534 must arrive.
            bool pass = p99 < 100 && growth < 100L * 1024 * 1024 && log < 1024 * 1024 && samples > expectedAll * 9 / 10;
            Console.WriteLine(pass ? "all goals held" : "a goal was missed");
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                bench = "abuse", seconds, sliceSeconds = slice, p50Ms = total.Percentile(0.5), p99Ms = p99, maxMs = total.Max, samples, expected = expectedAll,
                rssStart, rssEnd, rssPeak, growthBytes = growth, logBytes = log, attacks = results,
            }));
            return pass ? 0 : 1;
        }
        finally
        {
            foreach (var p in pair) p.Dispose();
        }
    }
}
