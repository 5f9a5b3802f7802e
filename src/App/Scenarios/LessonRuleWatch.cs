using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;

namespace Lanecraft.App;

/// <summary>
/// What the judge said during a lesson run: a count per popup message (without its XP badge, as the player reads
/// it), the same for the penalties alone, and whether the lesson was lost.
/// </summary>
public sealed class LessonRuleWatch : IDisposable
{
    private const string BadgeEnd = "</voffset> ";

    private readonly Action<PopUpType, string> m_onPopup;
    private readonly Action m_onLose;
    private UIPopupController? m_popups;

    public LessonRuleWatch()
    {
        m_onPopup = Count;
        m_onLose = () => Lost = true;
        GameController.OnLose += m_onLose;
    }

    public SortedDictionary<string, int> Events { get; } = new(StringComparer.Ordinal);

    /// <summary>The counts of the penalty (negative) popups alone.</summary>
    public SortedDictionary<string, int> Faults { get; } = new(StringComparer.Ordinal);

    public bool Lost { get; private set; }

    /// <summary>Listens to the popups of the gameplay scene once it is loaded (call on every spawn; a new scene brings a new controller).</summary>
    public void Attach()
    {
        var popups = UIPopupController.Instance;
        if (popups == m_popups) return;
        if (m_popups is not null) m_popups.OnPopupShown -= m_onPopup;
        m_popups = popups;
        if (m_popups is not null) m_popups.OnPopupShown += m_onPopup;
    }

    private void Count(PopUpType type, string text)
    {
        int badge = text.LastIndexOf(BadgeEnd, StringComparison.Ordinal);
        string message = badge < 0 ? text : text[(badge + BadgeEnd.Length)..];
        Events[message] = Events.GetValueOrDefault(message) + 1;
        if (type == PopUpType.negative) Faults[message] = Faults.GetValueOrDefault(message) + 1;
    }

    public void Dispose()
    {
        GameController.OnLose -= m_onLose;
        if (m_popups is not null) m_popups.OnPopupShown -= m_onPopup;
        m_popups = null;
    }
}
