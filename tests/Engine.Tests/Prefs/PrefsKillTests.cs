using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Lanecraft.Engine.Tests.Prefs;

/// <summary>
/// A child process writes a burst of preferences and is killed at random moments, over and over, on one file:
/// everything it reported as committed must read back, and the file must stay sound.
/// </summary>
public sealed class PrefsKillTests : IDisposable
{
    private static readonly TimeSpan s_readyLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan s_roundBudget = TimeSpan.FromSeconds(12);
    private static readonly TimeSpan s_hardLimit = TimeSpan.FromSeconds(45);
    private readonly PrefsFolder m_folder = new();

    [Fact]
    public void EveryCommittedValueSurvivesAKillAtAnyMoment()
    {
        string child = LocateChild();
        var random = new Random(20261223);
        var clock = Stopwatch.StartNew();
        int settled = -1; // every write up to here is known to be on disk
        int killedMidBurst = 0;
        // On a busy machine a round writes less before its kill: rounds go on (within a hard limit) until every key
        // has been overwritten at least once.
        for (int round = 0; round < 16 && (round < 3 || clock.Elapsed < s_roundBudget) || settled <= KillBurst.KeyCount && clock.Elapsed < s_hardLimit; round++)
        {
            // Some rounds strike any time from launch (perhaps while the store is being opened or made),
            // the others in the middle of the burst.
            bool fromLaunch = round % 4 == 0;
            int delay = random.Next(0, fromLaunch ? 100 : 120);
            var (reported, output) = RunAndKill(child, settled + 1, fromLaunch, delay);
            if (reported > settled) killedMidBurst++;
            int last = Math.Max(settled, reported);

            // A kill right at launch can come before the child made the folder or the file: nothing to check then.
            if (File.Exists(m_folder.StorePath))
            {
                using var raw = m_folder.Raw();
                Assert.Equal("ok", PrefsFolder.Scalar(raw, "PRAGMA integrity_check"));
            }
            using (var store = m_folder.Open())
            {
                Assert.True(m_folder.Warnings.Count == 0 && m_folder.Errors.Count == 0,
                    $"round {round}: reopening complained: {string.Join(" | ", m_folder.Warnings.Concat(m_folder.Errors))}\n{output}");
                string? wrong = KillBurst.Check(store, last);
                Assert.True(wrong is null, $"round {round}, killed {delay} ms in: {wrong}\n{output}");
                // The write after the last reported one may or may not have landed; make it land.
                KillBurst.Write(store, last + 1);
                settled = last + 1;
            }
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(m_folder.StorePath)!, "*.damaged-*"));
        }
        Assert.True(killedMidBurst >= 3, $"only {killedMidBurst} rounds were killed after committing something");
        Assert.True(settled > KillBurst.KeyCount, $"only {settled} writes; every key should have been overwritten");
    }

    public void Dispose() => m_folder.Dispose();

    /// <summary>Runs the child from write <paramref name="first"/>, kills it, and returns the last write it reported.</summary>
    private (int Reported, string Output) RunAndKill(string child, int first, bool fromLaunch, int delayMs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { child, m_folder.StorePath, first.ToString(CultureInfo.InvariantCulture), "10000000" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the child");
        var stdout = new StringBuilder();
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var reading = Task.Run(async () =>
        {
            var buffer = new char[4096];
            int n;
            while ((n = await process.StandardOutput.ReadAsync(buffer)) > 0)
            {
                lock (stdout)
                {
                    stdout.Append(buffer, 0, n);
                    if (stdout.Length >= 6 && stdout.ToString(0, 6) == "ready\n") ready.TrySetResult();
                }
            }
            ready.TrySetResult();
        });
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            if (!fromLaunch && !ready.Task.Wait(s_readyLimit)) throw new TimeoutException("the child never opened its store");
            Thread.Sleep(delayMs);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            if (!process.WaitForExit(10_000)) throw new TimeoutException("the child outlived its kill");
        }
        reading.Wait(10_000);
        string text;
        lock (stdout) text = stdout.ToString();
        string output = $"child stdout tail: {Tail(text)}\nchild stderr: {stderr.Result}";
        // The child logs its store's warnings and any crash there; a kill itself says nothing.
        Assert.True(stderr.Result.Length == 0, output);
        return (LastCommitted(text, first - 1), output);
    }

    /// <summary>The last "committed N" line that arrived whole.</summary>
    private static int LastCommitted(string text, int none)
    {
        int end = text.LastIndexOf('\n');
        int last = none;
        foreach (string line in text[..Math.Max(end, 0)].Split('\n'))
            if (line.StartsWith("committed ", StringComparison.Ordinal))
                last = int.Parse(line.AsSpan(10), CultureInfo.InvariantCulture);
        return last;
    }

    private static string Tail(string text) => text.Length <= 200 ? text : text[^200..];

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>The child is built beside the tests (a project reference), in the same configuration.</summary>
    private static string LocateChild()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        for (var dir = output; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Lanecraft.slnx"))) continue;
            string child = Path.Combine(dir.FullName, "tests", "PrefsKillChild", "bin", configuration, framework, "Lanecraft.PrefsKillChild.dll");
            Assert.True(File.Exists(child), $"the kill test's child is not built at {child}");
            return child;
        }
        throw new FileNotFoundException($"no Lanecraft.slnx above {output.FullName}");
    }
}
