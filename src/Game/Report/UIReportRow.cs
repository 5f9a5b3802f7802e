/*
 * Fills one list row from a ReportEntry and passes its clicks to the page that owns it.
 * UIReportPage.Build instantiates the row, sets Page, then calls Show. A click never highlights
 * the row directly: it goes to Page.Select, which calls SetChosen on each listed row.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Report;

/// <summary>
/// One judgement in the report's list: when, its message, its XP and what the car was doing. Clicking the row
/// marks the judgement on the map; a fault with a replay has a REPLAY button.
/// </summary>
public sealed class UIReportRow : Component
{
    public static readonly Color Plain = new(1f, 1f, 1f, 0.04f);
    public static readonly Color Chosen = new(1f, 0.75f, 0.3f, 0.22f);

    public Image? Background { get; set; }

    public Label? When { get; set; }

    public Image? Dot { get; set; }

    public Label? Text { get; set; }

    public Label? Figures { get; set; }

    public Label? Xp { get; set; }

    public Button? Replay { get; set; }

    public ReportEntry? Entry { get; private set; }

    /// <summary>
    /// Read only when a click arrives, so the listeners may be attached before it is set; while
    /// null, clicks do nothing.
    /// </summary>
    internal UIReportPage? Page { get; set; }

    protected override void OnCreate()
    {
        GetComponent<Button>()?.OnClick.AddListener(Choose);
        Replay?.OnClick.AddListener(PlayReplay);
    }

    protected override void OnDestroy()
    {
        GetComponent<Button>()?.OnClick.RemoveListener(Choose);
        Replay?.OnClick.RemoveListener(PlayReplay);
    }

    /// <summary>
    /// Leaves the row unmarked, so the page must select its first entry after this call.
    /// </summary>
    public void Show(ReportEntry entry, bool canReplay)
    {
        Entry = entry;
        var color = ReportText.ColorOf(entry.Type);
        if (When is not null) When.Text = ReportText.Time(entry.T);
        if (Dot is not null) Dot.Color = color;
        if (Text is not null) Text.Text = entry.Text;
        if (Figures is not null) Figures.Text = ReportText.Figures(entry);
        if (Xp is not null)
        {
            Xp.Text = ReportText.Xp(entry.Xp);
            // An entry worth 0 XP gets grey figures instead of its kind's colour; the dot keeps
            // that colour.
            Xp.Color = entry.Xp == 0 ? new Color(0.7f, 0.72f, 0.78f) : color;
        }
        Replay?.GameObject.SetActive(canReplay);
        SetChosen(false);
    }

    public void SetChosen(bool chosen)
    {
        if (Background is not null) Background.Color = chosen ? Chosen : Plain;
    }

    private void Choose() => Page?.Select(this);

    private void PlayReplay() => Page?.PlayReplay(this);
}
