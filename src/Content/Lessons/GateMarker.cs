using Lanecraft.Engine;
using Lanecraft.Game.Routes;

namespace Lanecraft.Content.Lessons;

/// <summary>The arch of a gate: it stands at the gate (point B) across the road, bright while armed and dim green once passed.</summary>
public sealed class GateMarker : Component
{
    private static readonly Color Passed = new(0.35f, 1f, 0.45f, 1f);
    private RouteWaypoint? m_waypoint;
    private bool m_shownPassed;

    public Material? Material { get; set; }

    protected override void OnStart()
    {
        m_waypoint = GetComponentInParent<RouteWaypoint>();
        if (m_waypoint is null) return;
        var gate = m_waypoint.Pair.B;
        Transform.SetPositionAndRotation(gate.Position, gate.Rotation);
    }

    protected override void OnUpdate()
    {
        if (m_waypoint is null || Material is null) return;
        bool passed = m_waypoint.IsChecked();
        if (passed == m_shownPassed) return;
        m_shownPassed = passed;
        Material.Color = passed ? Passed * 0.6f : LessonWorldTemplates.TrailColor;
    }
}
