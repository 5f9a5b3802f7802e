using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Controls;

/// <summary>
/// The on-screen steering wheel: grab it and drag sideways. The last horizontal drag before each physics step
/// turns the value (−1 full left .. 1 full right) and the wheel image with it; let go, it springs back to centre.
/// </summary>
public sealed class UISteeringWheel : UIController
{
    private readonly Action<PointerEventData> m_down, m_move, m_up;
    private GameObject? m_wheelObject;
    private EventTrigger? eventTrigger;
    private ValueTween<float>? m_fade;
    private Vector2 dragDelta;
    private bool steeringWheelPressed;

    public UISteeringWheel()
    {
        m_down = MouseDown;
        m_move = MouseMove;
        m_up = MouseUP;
    }

    /// <summary>The widget that receives the wheel's pointer events.</summary>
    public Image? steeringWheelTexture { get; set; }

    /// <summary>Rotation of the wheel image at full lock, degrees.</summary>
    public float steeringWheelMaximumsteerAngle { get; set; } = 90f;

    /// <summary>Return step towards the centre per physics step while released, in units of input.</summary>
    public float steeringWheelResetPosSpeed { get; set; } = 20f;

    /// <summary>Input per pixel of horizontal drag.</summary>
    public float steeringWheelSensitivity { get; set; } = 0.1f;

    /// <summary>The visible wheel that turns and fades.</summary>
    public Image Image { get; set; } = null!;

    public bool MoveOnTouch { get; set; } = true;

    public bool Pressed => steeringWheelPressed;

    public override void Init()
    {
        base.Init();
        if (Image is not null)
        {
            Image.Alpha = MaxOpacity;
            m_fade?.Kill();
            m_fade = Image.TweenAlpha(MinOpacity, 0.45f).From(MaxOpacity).SetAutoKill(false).Paused();
        }
        var widget = steeringWheelTexture ?? Image;
        if (widget is null) return;
        m_wheelObject = widget.GameObject;
        eventTrigger = m_wheelObject.GetComponent<EventTrigger>() ?? m_wheelObject.AddComponent<EventTrigger>();
        eventTrigger.Add(EventTriggerType.PointerDown, m_down);
        eventTrigger.Add(EventTriggerType.Drag, m_move);
        eventTrigger.Add(EventTriggerType.PointerUp, m_up);
    }

    public override void Fade() => m_fade?.PlayForward();

    public void MouseDown(PointerEventData e)
    {
        e.Use();
        steeringWheelPressed = true;
        dragDelta = Vector2.Zero;
        if (Image is null) return;
        if (MoveOnTouch) Image.RectTransform.SetScreenPosition(e.PressPosition);
        m_fade?.PlayBackwards();
    }

    public void MouseMove(PointerEventData e)
    {
        e.Use();
        var delta = e.Delta;
        // A wheel at rest ignores a hair's-breadth wobble of the pointer.
        if (Input == 0f && MathF.Abs(delta.X) < 0.05f) delta.X = 0f;
        dragDelta = delta;
    }

    public void MouseUP(PointerEventData e)
    {
        steeringWheelPressed = false;
        if (Image is not null) Fade();
    }

    protected override void OnFixedUpdate()
    {
        if (steeringWheelPressed)
        {
            Input = Math.Clamp(Input + dragDelta.X * steeringWheelSensitivity, -1f, 1f);
            dragDelta = Vector2.Zero;
        }
        else if (MathF.Abs(Input) > 1e-6f)
        {
            Input += Input > 0f ? -steeringWheelResetPosSpeed : steeringWheelResetPosSpeed;
            if (MathF.Abs(Input) < steeringWheelResetPosSpeed) Input = 0f;
        }
        if (Image is not null) Image.Transform.LocalEulerAngles = new Vector3(0f, 0f, -steeringWheelMaximumsteerAngle * Input);
    }

    protected override void OnDisable()
    {
        eventTrigger?.Triggers.Clear();
        Input = 0f;
        steeringWheelPressed = false;
        dragDelta = Vector2.Zero;
    }
}
