using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Report;

/// <summary>How the report's figures read on screen (invariant culture): times, XP, speeds, lights and lines.</summary>
public static class ReportText
{
    public static readonly Color FaultColor = new(1f, 0.36f, 0.32f);
    public static readonly Color RewardColor = new(0.4f, 0.9f, 0.5f);
    public static readonly Color NoticeColor = new(0.45f, 0.65f, 1f);

    public static Color ColorOf(PopUpType type) => type switch
    {
        PopUpType.negative => FaultColor,
        PopUpType.positive => RewardColor,
        _ => NoticeColor,
    };

    /// <summary>Minutes and seconds with tenths: "0:07.4", "2:13.0".</summary>
    public static string Time(float seconds)
    {
        if (seconds < 0f) seconds = 0f;
        int tenths = (int)MathF.Round(seconds * 10f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    /// <summary>"+50 XP", "-250 XP", or "no XP".</summary>
    public static string Xp(int xp) =>
        xp == 0 ? "no XP" : xp.ToString("+#,0;-#,0", CultureInfo.InvariantCulture) + " XP";

    /// <summary>What the car was doing when judged: "48 km/h, limit 30 · red light, 3.1 m past the line".</summary>
    public static string Figures(ReportEntry e)
    {
        var s = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(e.SpeedKmh):0} km/h");
        if (e.LimitKmh > 0f) s += string.Create(CultureInfo.InvariantCulture, $", limit {e.LimitKmh:0.#}");
        if (e.Light is not null) s += " · " + e.Light + " light";
        if (e.LineDistanceM is { } d) s += string.Create(CultureInfo.InvariantCulture, $"{(e.Light is null ? " · " : ", ")}{d:0.0} m past the line");
        if (e.Instructor) s += " · instructor";
        return s;
    }

    /// <summary>The outcome line of a report: "FAILED · 11 mistakes · 0:15.0 · judged -2,100 XP" (the judgements' XP, the reward apart).</summary>
    public static string Summary(LessonReport report, float seconds)
    {
        string outcome = report.Outcome switch
        {
            LessonOutcome.Finished when report.Instructor && report.TakenOverAt is null => "INSTRUCTOR'S DRIVE",
            LessonOutcome.Finished => "FINISHED",
            LessonOutcome.Failed => "FAILED",
            _ => "UNFINISHED",
        };
        int mistakes = report.TotalMistakes();
        return string.Create(CultureInfo.InvariantCulture,
            $"{outcome} · {mistakes} {(mistakes == 1 ? "mistake" : "mistakes")} · {Time(seconds)} · judged {Xp(report.TotalXp())}");
    }
}
