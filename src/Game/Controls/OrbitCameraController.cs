using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Controls;

/// <summary>
/// The drag surface behind the driving controls: dragging swings the chase camera round the car. The camera
/// gets the last drag movement of each frame once, and 0 in frames without one.
/// </summary>
public sealed class OrbitCameraController : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private ChaseCamera? m_camera;
    private Vector2 delta;
    private bool m_pressed;

    public bool Pressed => m_pressed;

    protected override void OnEnable() => m_camera = Engine.FindObjectOfType<ChaseCamera>();

    protected override void OnDisable()
    {
        m_camera = null;
        m_pressed = false;
        delta = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e) => m_pressed = true;

    public void OnDrag(PointerEventData e)
    {
        e.Use();
        delta = e.Delta;
    }

    public void OnEndDrag(PointerEventData e)
    {
        e.Use();
        delta = Vector2.Zero;
        OnUpdate();
        m_pressed = false;
    }

    protected override void OnUpdate()
    {
        if (!m_pressed || !m_camera.IsAlive()) return;
        m_camera!.OrbitX = delta.X;
        m_camera.OrbitY = delta.Y;
        delta = Vector2.Zero;
    }
}
