/*
 * Covers the two ways the log is kept small: LogRepeats folds a repeated line into counts, and
 * LogFile limits the size on disk by moving a full file aside. The first is driven by a clock the
 * test moves by hand, so its twelve seconds take no real time.
 */
using Lanecraft.Engine;

namespace Lanecraft.App.Tests;

public sealed class LogTests : IDisposable
{
    private readonly TempFolder m_data = new();

    [Fact]
    public void A_line_repeated_every_frame_is_written_once_then_counted_every_few_seconds()
    {
        var now = TimeSpan.Zero;
        var written = new List<string>();
        // The lambda captures the variable now, so each step of the loop is seen as time passing.
        var repeats = new LogRepeats((level, text) => written.Add($"{level}: {text}"), () => now);
        string failure = "NullReferenceException in Spinner.OnUpdate\n   at Spinner.OnUpdate()";

        // Twelve seconds at twenty frames a second.
        for (int frame = 0; frame < 20 * 12; frame++, now += TimeSpan.FromMilliseconds(50))
        {
            repeats.Write(LogLevel.Error, failure);
            if (frame == 30) repeats.Write(LogLevel.Warning, "something else");
        }
        // Writes out the 40 repeats still pending at 12 s. The counts cover all 240 frames: 1 + 99
        // + 100 + 40.
        repeats.Flush();

        Assert.Equal(
        [
            "Error: " + failure,
            "Warning: something else",
            "Error: (repeated 99 more times in 5 s) NullReferenceException in Spinner.OnUpdate",
            "Error: (repeated 100 more times in 5 s) NullReferenceException in Spinner.OnUpdate",
            "Error: (repeated 40 more times in 2 s) NullReferenceException in Spinner.OnUpdate",
        ], written);

        // After a quiet minute the line is news again.
        now += TimeSpan.FromSeconds(61);
        repeats.Write(LogLevel.Warning, "something else");
        repeats.Write(LogLevel.Error, failure);
        Assert.Equal("Error: " + failure, written[^1]);
    }

    [Fact]
    public void The_log_file_keeps_under_its_cap_with_one_older_file()
    {
        const long cap = 4096;
        using (var log = LogFile.TryOpen(m_data.Path, out _, cap)!)
        {
            // The lines come to over 20,000 bytes, several times the cap, so the file moves aside
            // repeatedly and each move must replace the older one.
            for (int i = 0; i < 500; i++) log.Write(LogLevel.Debug, $"line {i} " + new string('x', 40));
        }
        var current = new FileInfo(m_data.File(LogFile.FileName));
        var older = new FileInfo(m_data.File(LogFile.FileName + ".1"));
        Assert.InRange(current.Length, 1, cap + 200);
        // At least the cap, because a file moves only once it has reached it; the 200 allows for
        // the line that crossed it.
        Assert.InRange(older.Length, cap, cap + 200);
        Assert.Contains("line 499", File.ReadAllText(current.FullName));
        Assert.Equal(2, Directory.GetFiles(m_data.Path).Length);

        // A file already past the cap moves aside when the game starts.
        File.WriteAllText(current.FullName, new string('y', (int)cap + 10));
        using (LogFile.TryOpen(m_data.Path, out _, cap)) { }
        Assert.Equal(0, new FileInfo(current.FullName).Length);
        // 4106 bytes, the size just written, shows that the previous older file was replaced.
        Assert.Equal(cap + 10, new FileInfo(older.FullName).Length);
    }

    public void Dispose() => m_data.Dispose();
}
