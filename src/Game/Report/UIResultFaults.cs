using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Report;

/// <summary>
/// The result panel's word on the drive: a failed lesson lists its three worst faults at once, each of its own
/// kind (message, how often, XP and figures of the worst one); a finished one says how many faults there were.
/// The full list is on the REPORT page.
/// </summary>
public sealed class UIResultFaults : Component
{
    public const int Shown = 3;

    private readonly Action m_onFinish, m_onLose, m_onRestart;
    private LessonRecorder? m_recorder;

    public UIResultFaults()
    {
        m_onFinish = Finished;
        m_onLose = Lost;
        m_onRestart = Hide;
    }

    /// <summary>The failed panel's list: its heading and a row per fault.</summary>
    public GameObject? Faults { get; set; }

    public List<FaultLine> Lines { get; } = new();

    /// <summary>The line under the stars of a finished lesson.</summary>
    public Label? Note { get; set; }

    /// <summary>What the panel says in the stars' place when the instructor drove the lesson.</summary>
    public Label? InstructorNote { get; set; }

    public const string InstructorNoteText = "That was the instructor's way through the lesson; it is not graded.\nYour turn: RESTART to drive it yourself, or REPORT to look at the drive again.";

    protected override void OnEnable()
    {
        GameController.OnFinish += m_onFinish;
        GameController.OnLose += m_onLose;
        GameController.OnGameRestart += m_onRestart;
    }

    protected override void OnDisable()
    {
        GameController.OnFinish -= m_onFinish;
        GameController.OnLose -= m_onLose;
        GameController.OnGameRestart -= m_onRestart;
    }

    private LessonReport? Report => (m_recorder ??= Engine.FindObjectOfType<LessonRecorder>())?.Report;

    private void Lost()
    {
        var worst = Report?.WorstFaultKinds(Shown) ?? [];
        Faults?.SetActive(true);
        Note?.GameObject.SetActive(false);
        InstructorNote?.GameObject.SetActive(false);
        for (int i = 0; i < Lines.Count; i++)
        {
            var line = Lines[i];
            line.Row.SetActive(i < worst.Count);
            if (i >= worst.Count) continue;
            var (e, times) = worst[i];
            line.Text.Text = times > 1 ? e.Text + "  ×" + times.ToString(CultureInfo.InvariantCulture) : e.Text;
            line.Figures.Text = ReportText.Time(e.T) + " · " + ReportText.Figures(e);
            line.Xp.Text = ReportText.Xp(e.Xp);
        }
    }

    private void Finished()
    {
        Faults?.SetActive(false);
        bool instructor = InstructorDrive.Driving;
        InstructorNote?.GameObject.SetActive(instructor);
        if (InstructorNote is not null) InstructorNote.Text = InstructorNoteText;
        if (Note is null) return;
        Note.GameObject.SetActive(!instructor || InstructorNote is null);
        int faults = 0;
        if (Report is { } report)
        {
            foreach (var e in report.Judgements)
            {
                if (e.IsFault && !e.Instructor) faults++;
            }
        }
        Note.Text = InstructorDrive.Driving ? "Your turn: RESTART to drive the lesson yourself"
            : faults == 0 ? "A clean drive: not one fault"
            : string.Create(CultureInfo.InvariantCulture, $"{faults} {(faults == 1 ? "fault" : "faults")} · REPORT shows where");
    }

    private void Hide()
    {
        Faults?.SetActive(false);
        Note?.GameObject.SetActive(false);
        InstructorNote?.GameObject.SetActive(false);
    }
}

/// <summary>One fault line of the failed panel.</summary>
public sealed record FaultLine(GameObject Row, Label Text, Label Figures, Label Xp);
