using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Garage;

/// <summary>
/// The drag surface over the showroom: dragging swings the showroom camera round the car (the camera gets the last
/// drag movement of each frame once, and 0 once the drag ends); the mouse wheel over it zooms.
/// </summary>
public sealed class GarageOrbitCameraController : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private ShowroomCamera? m_rig;
    private System.Numerics.Vector2 m_delta;
    private bool m_dragging;

    protected override void OnEnable() => m_rig = Engine.FindObjectOfType<ShowroomCamera>();

    protected override void OnDisable()
    {
        EndDrag();
        m_rig = null;
    }

    public void OnBeginDrag(PointerEventData e) => m_dragging = true;

    public void OnDrag(PointerEventData e)
    {
        e.Use();
        m_delta = e.Delta;
    }

    public void OnEndDrag(PointerEventData e)
    {
        e.Use();
        EndDrag();
    }

    public void OnScroll(PointerEventData e)
    {
        e.Use();
        m_rig?.Zoom(e.ScrollDelta.Y);
    }

    protected override void OnUpdate()
    {
        if (!m_dragging || m_rig is null) return;
        m_rig.HorizontalAxis = m_delta.X;
        m_rig.VerticalAxis = m_delta.Y;
        m_delta = default;
    }

    private void EndDrag()
    {
        m_dragging = false;
        m_delta = default;
        if (m_rig is null) return;
        m_rig.HorizontalAxis = 0f;
        m_rig.VerticalAxis = 0f;
    }
}
