using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;

namespace Lanecraft.Content.Lessons;

/// <summary>The drive's strip: which lesson this is and how many of its gates have been passed. Text changes only when a number does.</summary>
public sealed class LessonStatus : Component
{
    private RouteManager? m_rm;
    private int m_number = -1;
    private int m_checked = -1;
    private int m_gates = -1;

    public Label? Label { get; set; }

    /// <summary>The strip the text sits on; hidden in a drive without a lesson (free ride).</summary>
    public GameObject? Strip { get; set; }

    protected override void OnStart()
    {
        m_rm = Engine.FindObjectOfType<RouteManager>();
        if (m_rm?.CurrentRoute is null) Strip?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var route = m_rm?.CurrentRoute;
        if (Label is null || route is null || m_rm is null) return;
        int passed = m_rm.GetCheckedWaypointCount(), gates = m_rm.GetWaypointCount();
        if (route.Number == m_number && passed == m_checked && gates == m_gates) return;
        m_number = route.Number;
        m_checked = passed;
        m_gates = gates;
        Label.Text = FormattableString.Invariant($"LESSON {route.Number}   <color=#7FEFFF>GATES {passed}/{gates}</color>");
    }
}
