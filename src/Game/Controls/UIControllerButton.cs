using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Controls;

/// <summary>
/// A pedal or an arrow button: held, its input rises at the game's on-screen sensitivity; let go, it falls back
/// at the on-screen gravity (every physics step, clamped to 0..1).
/// </summary>
public sealed class UIControllerButton : UIController, IPointerDownHandler, IPointerUpHandler
{
    private bool pressing;
    private ValueTween<float>? m_fade;

    /// <summary>The visible image of the button; may be absent.</summary>
    public Image? Image { get; set; }

    /// <summary>The image jumps to where the press began.</summary>
    public bool MoveOnTouch { get; set; } = true;

    public bool Pressing => pressing;

    public override void Init()
    {
        base.Init();
        if (Image is null) return;
        Image.RectTransform.AnchoredPosition = Vector2.Zero;
        Image.Alpha = MaxOpacity;
        m_fade?.Kill();
        m_fade = Image.TweenAlpha(MinOpacity, 0.35f).From(MaxOpacity).SetAutoKill(false).Paused();
    }

    public override void Fade() => m_fade?.PlayForward();

    public void OnPointerDown(PointerEventData e)
    {
        Touched = true;
        pressing = true;
        if (Image is null) return;
        if (MoveOnTouch) Image.RectTransform.SetScreenPosition(e.PressPosition);
        m_fade?.PlayBackwards();
    }

    public void OnPointerUp(PointerEventData e)
    {
        pressing = false;
        if (Image is not null) Fade();
    }

    protected override void OnFixedUpdate()
    {
        var config = GameConfig.Instance;
        float dt = Time.DeltaTime;
        float sensitivity = config?.UISensitivity ?? 0.8f, gravity = config?.UIGravity ?? 3f;
        Input = Math.Clamp(pressing ? Input + dt * sensitivity : Input - dt * gravity, 0f, 1f);
    }

    protected override void OnDisable()
    {
        Input = 0f;
        pressing = false;
    }
}
