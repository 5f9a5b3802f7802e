using System.Text.Json.Serialization;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Report;

/// <summary>How an attempt at a lesson ended.</summary>
public enum LessonOutcome
{
    /// <summary>Still driving, or left (restarted, back to the menu) before the finish.</summary>
    Unfinished,
    Finished,
    Failed,
}

/// <summary>
/// What happened in one attempt at a lesson: every judgement with its time, place and figures, the gates, the
/// finish and the path the car drove (x, z pairs). Written as JSON for the history and for <c>--report</c>.
/// </summary>
public sealed class LessonReport
{
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;

    public string Level { get; set; } = "";

    public string Route { get; set; } = "";

    public string Vehicle { get; set; } = "";

    /// <summary>When the car was put at the start (UTC).</summary>
    public DateTime Started { get; set; }

    /// <summary>Seconds from the start to the finish or the failure (to now while the lesson runs).</summary>
    public float Seconds { get; set; }

    public LessonOutcome Outcome { get; set; }

    /// <summary>The grade of a finished, graded lesson.</summary>
    public float? Grade { get; set; }

    public int Stars { get; set; }

    public int Mistakes { get; set; }

    /// <summary>The instructor drove this lesson, from the start up to <see cref="TakenOverAt"/> if the player took over.</summary>
    public bool Instructor { get; set; }

    public float? TakenOverAt { get; set; }

    public List<ReportPoint> Gates { get; set; } = new();

    public ReportPoint? Finish { get; set; }

    public List<ReportEntry> Judgements { get; set; } = new();

    /// <summary>The path the car drove as x, z pairs; the history leaves it out.</summary>
    public float[]? Path { get; set; }

    /// <summary>The XP the player's judgements gave and took, added up (the instructor's were never paid).</summary>
    public int TotalXp()
    {
        int sum = 0;
        foreach (var e in Judgements)
        {
            if (!e.Instructor) sum += e.Xp;
        }
        return sum;
    }

    /// <summary>The mistakes the player's judgements added.</summary>
    public int TotalMistakes()
    {
        int sum = 0;
        foreach (var e in Judgements)
        {
            if (!e.Instructor) sum += e.Mistakes;
        }
        return sum;
    }

    /// <summary>The player's own faults, worst first: by XP taken, then mistakes, then earliest.</summary>
    public List<ReportEntry> WorstFaults(int count)
    {
        var faults = new List<ReportEntry>();
        foreach (var e in Judgements)
        {
            if (e.IsFault && !e.Instructor) faults.Add(e);
        }
        faults.Sort(Worse);
        if (faults.Count > count) faults.RemoveRange(count, faults.Count - count);
        return faults;
    }

    /// <summary>
    /// The player's worst faults of different kinds (a blinker fault is one kind however it was made), worst
    /// first, each its worst occurrence and how many there were of that kind.
    /// </summary>
    public List<(ReportEntry Worst, int Count)> WorstFaultKinds(int count)
    {
        var kinds = new List<(ReportEntry Worst, int Count)>();
        foreach (var e in WorstFaults(int.MaxValue))
        {
            string name = LessonHistory.FaultName(e.Kind) ?? e.Kind.ToString();
            int i = kinds.FindIndex(k => (LessonHistory.FaultName(k.Worst.Kind) ?? k.Worst.Kind.ToString()) == name);
            if (i < 0) kinds.Add((e, 1));
            else kinds[i] = (kinds[i].Worst, kinds[i].Count + 1);
        }
        if (kinds.Count > count) kinds.RemoveRange(count, kinds.Count - count);
        return kinds;
    }

    private static int Worse(ReportEntry a, ReportEntry b) =>
        a.Xp != b.Xp ? a.Xp.CompareTo(b.Xp) : a.Mistakes != b.Mistakes ? b.Mistakes.CompareTo(a.Mistakes) : a.T.CompareTo(b.T);
}

/// <summary>A place on the city's ground plane.</summary>
public sealed record ReportPoint(float X, float Z);

/// <summary>
/// One judgement in a report: seconds from the start, where the car was, the message and XP as the popup showed
/// them, the car's speed and the lane's limit, and at lights and stop lines the light shown and how far the car
/// was past the line.
/// </summary>
public sealed class ReportEntry
{
    public float T { get; set; }

    public float X { get; set; }

    public float Z { get; set; }

    public JudgementKind Kind { get; set; }

    public PopUpType Type { get; set; }

    public string Text { get; set; } = "";

    public int Xp { get; set; }

    public int Mistakes { get; set; }

    public float SpeedKmh { get; set; }

    public float LimitKmh { get; set; }

    /// <summary>"red", "amber" or "green" for a judgement at a traffic light.</summary>
    public string? Light { get; set; }

    /// <summary>Metres past the stop line (negative before it) at a light or a stop line.</summary>
    public float? LineDistanceM { get; set; }

    /// <summary>Judged while the instructor drove: shown, but not the player's.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Instructor { get; set; }

    [JsonIgnore]
    public bool IsFault => Type == PopUpType.negative;
}
