using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;

namespace Lanecraft.Game.Report;

/// <summary>
/// The past of one lesson on its card in the lesson list: attempts and best grade ("3 tries · best 85%") and the
/// fault made most often. Read once when the card comes up; a locked lesson shows none of it.
/// </summary>
public sealed class LessonCardHistory : Component
{
    public static readonly Color CleanColor = new(0.55f, 0.9f, 0.6f);

    public Label? Tries { get; set; }

    public Label? FaultCaption { get; set; }

    public Label? Fault { get; set; }

    public Color FaultColor { get; set; } = new(1f, 0.62f, 0.45f);

    /// <summary>The summary shown (none before the card first came up or while it is locked).</summary>
    public LessonHistory? Shown { get; private set; }

    protected override void OnStart()
    {
        var lesson = GetComponentInParent<LevelButton>();
        if (lesson is null || !lesson.Interactable)
        {
            Show(null, 0f);
            return;
        }
        var history = ReportHistory.Of(Engine)?.Summary(lesson.Level, lesson.Route) ?? LessonHistory.None;
        float stored = Engine.Resources.Exists($"Routes/{lesson.Level}/{lesson.Route}")
            ? Engine.Resources.Load<Route>($"Routes/{lesson.Level}/{lesson.Route}")?.CompleteGrade ?? 0f
            : 0f;
        Show(history, stored);
    }

    private void Show(LessonHistory? history, float storedGrade)
    {
        Shown = history;
        bool any = history is { Attempts: > 0 };
        SetText(Tries, history is null ? null : any ? TriesText(history.Attempts, Best(history.BestGrade, storedGrade)) : "Not tried yet");
        SetText(FaultCaption, any && history!.MostFrequentFault is not null ? "Most often" : null);
        SetText(Fault, any ? history!.MostFrequentFault ?? "No faults yet" : null);
        if (Fault is not null) Fault.Color = any && history!.MostFrequentFault is null ? CleanColor : FaultColor;
    }

    /// <summary>"1 try" or "3 tries", and the best grade in percent when there is one ("3 tries · best 85%").</summary>
    public static string TriesText(int attempts, float? best)
    {
        string tries = attempts == 1 ? "1 try" : attempts.ToString("N0", CultureInfo.InvariantCulture) + " tries";
        return best is { } g ? tries + " · best " + MathF.Round(g * 100f).ToString(CultureInfo.InvariantCulture) + "%" : tries;
    }

    private static float? Best(float? fromHistory, float stored) =>
        stored > 0f && (fromHistory is null || stored > fromHistory) ? stored : fromHistory;

    private static void SetText(Label? label, string? text)
    {
        if (label is null) return;
        label.GameObject.SetActive(text is not null);
        if (text is not null) label.Text = text;
    }
}
