using Lanecraft.Game.Rules;

namespace Lanecraft.Game.Report;

/// <summary>What the lesson list shows of a route's past: how many attempts, the best grade, the fault made most often.</summary>
public sealed record LessonHistory(int Attempts, float? BestGrade, string? MostFrequentFault)
{
    public static readonly LessonHistory None = new(0, null, null);

    /// <summary>The name a fault goes by in the history ("Speeding"), the same for every fault of a kind; none for a reward.</summary>
    public static string? FaultName(JudgementKind kind) => kind switch
    {
        JudgementKind.RedLight => "Red light",
        JudgementKind.NoIndicator or JudgementKind.WrongIndicator => "Blinker",
        JudgementKind.StopNotStopped => "Stop line",
        JudgementKind.SeatbeltOpen => "Seatbelt",
        JudgementKind.Crash => "Crash",
        JudgementKind.OncomingLane => "Oncoming lane",
        JudgementKind.SpeedLimit => "Speeding",
        _ => null,
    };

    /// <summary>
    /// The summary of the kept reports of a route (oldest first). The fault made most often is counted over the
    /// player's own faults; a tie goes to the one made most recently.
    /// </summary>
    public static LessonHistory Of(int attempts, IReadOnlyList<LessonReport> reports)
    {
        float? best = null;
        var counts = new Dictionary<string, (int Count, int Last)>(StringComparer.Ordinal);
        int order = 0;
        foreach (var report in reports)
        {
            if (report.Outcome == LessonOutcome.Finished && report.Grade is { } g && (best is null || g > best)) best = g;
            foreach (var e in report.Judgements)
            {
                order++;
                if (!e.IsFault || e.Instructor || FaultName(e.Kind) is not { } name) continue;
                var (count, _) = counts.GetValueOrDefault(name);
                counts[name] = (count + 1, order);
            }
        }
        string? most = null;
        (int Count, int Last) top = (0, 0);
        foreach (var (name, seen) in counts)
        {
            if (seen.Count > top.Count || (seen.Count == top.Count && seen.Last > top.Last))
            {
                most = name;
                top = seen;
            }
        }
        return new LessonHistory(Math.Max(attempts, reports.Count), best, most);
    }
}
