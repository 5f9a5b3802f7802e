/*
 * Checks the stored history of lesson reports: numbered files per level and route, the cap on how
 * many are kept, and the summary of attempts, best grade and most frequent fault. Attempt makes
 * the reports, History opens a store in the test's own folder, and RouteFolder points at the files
 * so that tests can list or damage them. LessonHistory.Of is also tested directly, on reports that
 * never reach the disk.
 */
using Lanecraft.Engine;
using Lanecraft.Game.Report;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Tests.Report;

public sealed class ReportHistoryTests : GameTest
{
    private ReportHistory History(int cap = ReportHistory.DefaultCap) => new(Path.Combine(Folder, "reports"), Engine.Log, cap);

    /// <summary>
    /// Faults are placed one second apart in the order given, starting at 0, so the last kind
    /// passed is the latest. The closing gate is positive and must not count as a fault.
    /// </summary>
    private static LessonReport Attempt(LessonOutcome outcome, float? grade, params JudgementKind[] faults)
    {
        var report = new LessonReport { Level = "City_1", Route = "Route_3", Outcome = outcome, Grade = grade };
        float t = 0f;
        foreach (var kind in faults) report.Judgements.Add(new ReportEntry { T = t++, Kind = kind, Type = PopUpType.negative, Text = kind.ToString(), Xp = -150, Mistakes = 1 });
        report.Judgements.Add(new ReportEntry { T = t, Kind = JudgementKind.Gate, Type = PopUpType.positive, Text = "FOLLOW ROAD", Xp = 50 });
        return report;
    }

    /// <summary>
    /// Has to match the level and route set in Attempt, since Save is given only a number and the
    /// report.
    /// </summary>
    private string RouteFolder => Path.Combine(Folder, "reports", "City_1", "Route_3");

    [Fact]
    public void Each_route_keeps_its_newest_reports_up_to_the_cap_and_goes_on_counting_attempts()
    {
        var history = History(cap: 3);
        for (int i = 1; i <= 5; i++)
        {
            // Asked before each save, so the number must go on rising after the cap of 3 has begun
            // to remove files.
            Assert.Equal(i, history.NextAttempt("City_1", "Route_3"));
            history.Save(i, Attempt(LessonOutcome.Finished, i / 10f));
        }
        // Writing an attempt again replaces its file rather than adding one.
        history.Save(5, Attempt(LessonOutcome.Finished, 0.9f));
        Assert.Equal(["000003.json", "000004.json", "000005.json"], Directory.GetFiles(RouteFolder).Select(f => Path.GetFileName(f)).Order().ToArray());
        // Loaded oldest first; 0.9 shows that the second save of attempt 5 replaced its 0.5.
        Assert.Equal([0.3f, 0.4f, 0.9f], history.Load("City_1", "Route_3").Select(r => r.Grade!.Value).ToArray());
        Assert.Equal(6, history.NextAttempt("City_1", "Route_3"));
        // Five attempts with three files left: the count follows the attempt numbers, not the
        // files.
        Assert.Equal(5, history.Summary("City_1", "Route_3").Attempts);
        Assert.Equal(LessonHistory.None, history.Summary("City_1", "Route_4"));
    }

    /// <summary>
    /// The cases cover truncated JSON, plain text, a version that is not accepted, a null
    /// judgement, an unknown kind and an empty file. Each must be skipped without an exception
    /// reaching the caller.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"level\":\"City_1\",\"rou")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":99,\"gates\":[],\"judgements\":[]}")]
    [InlineData("{\"version\":1,\"gates\":[],\"judgements\":[null]}")]
    [InlineData("{\"version\":1,\"gates\":[],\"judgements\":[{\"kind\":\"noSuchKind\"}]}")]
    [InlineData("")]
    public void A_damaged_report_is_skipped_with_a_warning_and_the_rest_still_count(string damaged)
    {
        var history = History();
        history.Save(1, Attempt(LessonOutcome.Failed, null, JudgementKind.RedLight));
        // Written between two good saves, so the reports on both sides of the damaged one must
        // survive it.
        File.WriteAllText(Path.Combine(RouteFolder, "000002.json"), damaged);
        history.Save(3, Attempt(LessonOutcome.Finished, 0.75f, JudgementKind.SpeedLimit));

        var summary = history.Summary("City_1", "Route_3");

        // The damaged attempt still counts as one of the three, though nothing in it can be read.
        Assert.Equal(3, summary.Attempts);
        Assert.Equal(0.75f, summary.BestGrade);
        Assert.Single(LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Skipped a damaged lesson report", StringComparison.Ordinal) && l.Text.Contains("000002.json"));
    }

    [Fact]
    public void The_most_frequent_fault_counts_kinds_together_leaves_out_the_instructors_and_breaks_ties_by_the_latest()
    {
        var first = Attempt(LessonOutcome.Failed, null, JudgementKind.NoIndicator, JudgementKind.SpeedLimit);
        var second = Attempt(LessonOutcome.Finished, 0.6f, JudgementKind.WrongIndicator, JudgementKind.SpeedLimit, JudgementKind.RedLight);
        var watched = Attempt(LessonOutcome.Finished, 1f, JudgementKind.Crash, JudgementKind.Crash, JudgementKind.Crash);
        // Three crashes would outnumber the other faults if the instructor's were counted.
        foreach (var e in watched.Judgements) e.Instructor = true;
        watched.Outcome = LessonOutcome.Unfinished;

        // Blinker (no and wrong indicator) 2, speeding 2: the speeding came last.
        Assert.Equal(new LessonHistory(3, 0.6f, "Speeding"), LessonHistory.Of(3, [first, second, watched]));
        // Two blinker faults beat one later crash, so time decides only between equal counts. With
        // no grade in the reports, the best is null.
        Assert.Equal(new LessonHistory(1, null, "Blinker"), LessonHistory.Of(1, [Attempt(LessonOutcome.Failed, null, JudgementKind.NoIndicator, JudgementKind.WrongIndicator, JudgementKind.Crash)]));
    }

    /// <summary>
    /// Each dot, slash, backslash and colon becomes one underscore, so "../../etc" gets six. An
    /// empty name becomes "_", which still gives the route a folder of its own.
    /// </summary>
    [Theory]
    [InlineData("../../etc", "______etc")]
    [InlineData("Route_1", "Route_1")]
    [InlineData("", "_")]
    [InlineData("C:\\x/y", "C__x_y")]
    public void Stored_names_cannot_lead_the_history_out_of_its_folder(string name, string folder)
    {
        Assert.Equal(folder, ReportHistory.SafeName(name));
    }
}
