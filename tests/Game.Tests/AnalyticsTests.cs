/*
 * Checks the event log that AnalyticsService writes as one JSON object per line, including its
 * behaviour after a torn file and when the file cannot be opened. Each test attaches its own
 * DesignEventLog to the static service, starts the session with Initialize and then sends events.
 * The files live in a temporary folder made for each test.
 */
using System.Text.Json;
using Lanecraft.Platform.Analytics;

namespace Lanecraft.Game.Tests;

public sealed class AnalyticsTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("lanecraft-analytics-").FullName;

    /// <summary>
    /// The "analytics" folder is not created here; the log has to make it itself.
    /// </summary>
    private string FilePath => Path.Combine(m_folder, "analytics", "events.jsonl");

    public void Dispose()
    {
        // The service is static, so it must let go of this test's log before the folder is deleted
        // and the next test runs.
        AnalyticsService.Detach();
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void Design_events_are_json_lines_with_time_stamps_on_disk_as_soon_as_they_are_sent()
    {
        using var log = new DesignEventLog(FilePath);
        AnalyticsService.Attach(log);
        // Sent before Initialize, so it never reaches the file, and the second Initialize adds no
        // second session_start: five calls leave three lines.
        AnalyticsService.NewDesignEvent("Game:Dropped");
        AnalyticsService.Initialize();
        AnalyticsService.Initialize();
        // The quotes and the line break must be escaped in the JSON, or splitting at '\n' below
        // would cut this event in two.
        AnalyticsService.NewDesignEvent("Game:GameType:FreePlay:\"City\"\n1");
        AnalyticsService.NewDesignEvent("Coins:Collected", 5f);

        // Read while the log is still open: nothing waits in a buffer.
        using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var lines = new StreamReader(reader).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["session_start", "design", "design"], lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal("Game:GameType:FreePlay:\"City\"\n1", lines[1].GetProperty("event").GetString());
        Assert.Equal(5, lines[2].GetProperty("value").GetDouble());
        Assert.All(lines, l => Assert.True(DateTimeOffset.TryParse(l.GetProperty("time").GetString(), out _)));
        Assert.All(lines, l => Assert.Equal(log.SessionId, l.GetProperty("session").GetString()));
    }

    [Fact]
    public void A_torn_last_line_from_a_crash_is_closed_before_new_lines()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{\"kind\":\"design\",\"event\":\"Old\"}\n{\"kind\":\"des");
        using (var log = new DesignEventLog(FilePath))
        {
            AnalyticsService.Attach(log);
            AnalyticsService.Initialize();
            AnalyticsService.NewDesignEvent("Game:Restart");
        }
        var lines = File.ReadAllLines(FilePath);
        // The old line, the torn one, session_start and the restart make four; without the added
        // line break the torn text would swallow session_start.
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"kind\":\"des", lines[1]);
        Assert.Equal("Game:Restart", JsonDocument.Parse(lines[3]).RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void A_log_that_cannot_be_opened_keeps_the_game_going()
    {
        // A file with the folder's name makes it impossible to create the folder.
        File.WriteAllText(Path.Combine(m_folder, "analytics"), "a file where the folder should be");
        using var log = new DesignEventLog(FilePath);
        var seen = new List<string?>();
        log.Written += e => seen.Add(e.EventId);
        AnalyticsService.Attach(log);
        AnalyticsService.Initialize();
        AnalyticsService.NewDesignEvent("Game:Restart");
        // The session start has no event id, hence the null. Written is raised for both events
        // although nothing can be stored.
        Assert.Equal([null, "Game:Restart"], seen);
    }
}
