/*
 * Checks how a lesson's judgements are ranked and totalled, how a report is written to JSON and
 * read back, and how its times are printed. The tests build each LessonReport in memory and
 * compare results with fixed figures, so they need no scene and no disk.
 */
using System.Text.Json;
using Lanecraft.Game.Report;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Tests.Report;

public sealed class LessonReportTests
{
    /// <summary>
    /// Each fault is one mistake even at 0 XP, so the XP and mistake totals can be told apart.
    /// </summary>
    private static ReportEntry Fault(JudgementKind kind, int xp, float t, bool instructor = false) =>
        new() { Kind = kind, Type = PopUpType.negative, Text = kind.ToString(), Xp = xp, Mistakes = 1, T = t, Instructor = instructor };

    [Fact]
    public void The_failed_panel_takes_the_worst_fault_of_each_kind_and_counts_the_rest()
    {
        var report = new LessonReport();
        report.Judgements.AddRange([
            Fault(JudgementKind.SeatbeltOpen, -300, 1f), Fault(JudgementKind.NoIndicator, -150, 2f), Fault(JudgementKind.SeatbeltOpen, -300, 6f),
            Fault(JudgementKind.RedLight, -250, 3f, instructor: true), Fault(JudgementKind.WrongIndicator, -150, 4f), Fault(JudgementKind.SpeedLimit, 0, 5f),
            Fault(JudgementKind.StopNotStopped, -250, 7f),
        ]);
        report.Judgements.Add(new ReportEntry { Kind = JudgementKind.Gate, Type = PopUpType.positive, Xp = 50 });

        var worst = report.WorstFaultKinds(3);

        // The two seatbelt faults tie at -300 and the earlier one, at 1 s, stands for both.
        // NoIndicator and WrongIndicator share a place, hence the 2. RedLight costs as much as
        // StopNotStopped but is passed over as the instructor's.
        Assert.Equal([(JudgementKind.SeatbeltOpen, 1f, 2), (JudgementKind.StopNotStopped, 7f, 1), (JudgementKind.NoIndicator, 2f, 2)],
            worst.Select(w => (w.Worst.Kind, w.Worst.T, w.Count)));
        // Without the instructor's -250 the faults sum to -300 - 150 - 300 - 150 + 0 - 250 =
        // -1150; the gate's 50 is subtracted here.
        Assert.Equal(-1150, report.TotalXp() - 50);
        Assert.Equal(6, report.TotalMistakes());
    }

    [Fact]
    public void The_json_names_every_figure_and_writes_the_light_and_the_line_only_where_they_apply()
    {
        var report = new LessonReport { Level = "City_1", Route = "Route_2", Outcome = LessonOutcome.Failed };
        report.Judgements.Add(new ReportEntry { T = 4.5f, X = 10f, Z = -3.5f, Kind = JudgementKind.RedLight, Type = PopUpType.negative, Text = "RED LIGHT CROSSING", Xp = -250, Mistakes = 1, SpeedKmh = 48f, LimitKmh = 30f, Light = "red", LineDistanceM = 3.1f });
        report.Judgements.Add(new ReportEntry { T = 5f, Kind = JudgementKind.Seatbelt, Type = PopUpType.positive, Text = "SEATBELT", Xp = 100 });

        string json = ReportJson.Write(report);
        using var doc = JsonDocument.Parse(json);
        var red = doc.RootElement.GetProperty("judgements")[0];
        // Compares sequences, so the order of the properties is fixed too.
        Assert.Equal(["t", "x", "z", "kind", "type", "text", "xp", "mistakes", "speedKmh", "limitKmh", "light", "lineDistanceM"], red.EnumerateObject().Select(p => p.Name));
        Assert.Equal("redLight", red.GetProperty("kind").GetString());
        Assert.Equal("negative", red.GetProperty("type").GetString());
        var belt = doc.RootElement.GetProperty("judgements")[1];
        // A null value must be left out entirely: TryGetProperty would also find a property
        // written as null.
        Assert.False(belt.TryGetProperty("light", out _));
        Assert.False(belt.TryGetProperty("lineDistanceM", out _));
        Assert.Equal("failed", doc.RootElement.GetProperty("outcome").GetString());

        var back = ReportJson.Read(json);
        Assert.Equal(3.1f, back.Judgements[0].LineDistanceM);
        Assert.Null(back.Judgements[1].Light);
    }

    /// <summary>
    /// Rounding to tenths comes before the split into minutes: 59.96 becomes 60.0 and so 1:00.0,
    /// not 0:60.0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(7.44f, "0:07.4")]
    [InlineData(133f, "2:13.0")]
    [InlineData(59.96f, "1:00.0")]
    public void Report_times_read_as_minutes_and_seconds_with_tenths(float seconds, string text)
    {
        Assert.Equal(text, ReportText.Time(seconds));
    }
}
