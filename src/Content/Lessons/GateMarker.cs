using Lanecraft.Engine;
using Lanecraft.Game.Routes;

namespace Lanecraft.Content.Lessons;

/// <summary>
/// The arch of a gate: it stands at the gate (point B) across the road, bright while armed; once passed it
/// fades out within <see cref="FadeSeconds"/>, before the camera behind the car reaches it, and comes back
/// when the gate is armed again (a restart).
/// </summary>
public sealed class GateMarker : Component
{
    public const float FadeSeconds = 0.35f;

    private readonly List<Renderer> m_parts = new();
    private RouteWaypoint? m_waypoint;
    private bool m_shownPassed;
    private float m_fade = 1f;

    public Material? Material { get; set; }

    protected override void OnStart()
    {
        GameObject.GetComponentsInChildren(m_parts, includeInactive: true);
        m_waypoint = GetComponentInParent<RouteWaypoint>();
        if (m_waypoint is null) return;
        var gate = m_waypoint.Pair.B;
        Transform.SetPositionAndRotation(gate.Position, gate.Rotation);
    }

    protected override void OnUpdate()
    {
        if (m_waypoint is null || Material is null) return;
        bool passed = m_waypoint.IsChecked();
        if (passed != m_shownPassed)
        {
            m_shownPassed = passed;
            if (!passed) Show(1f);
        }
        if (passed && m_fade > 0f) Show(MathF.Max(0f, m_fade - Time.DeltaTime / FadeSeconds));
    }

    private void Show(float alpha)
    {
        m_fade = alpha;
        Material!.Color = LessonWorldTemplates.TrailColor.WithAlpha(alpha);
        foreach (var part in m_parts) part.Enabled = alpha > 0f;
    }
}
