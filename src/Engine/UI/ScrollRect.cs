using System.Numerics;

namespace Lanecraft.Engine.UI;

/// <summary>
/// Shows a part of a bigger <see cref="Content"/> box through a <see cref="Viewport"/> (which should carry a
/// <see cref="RectMask"/>). Dragging or the wheel moves the content, always kept inside the viewport's edges.
/// Normalised positions run 0..1: horizontally 0 shows the left end, vertically 0 shows the bottom end.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own box when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>UI units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool Dragging { get; private set; }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private RectTransform View => Viewport ?? GetComponent<RectTransform>()!;

    public void OnBeginDrag(PointerEventData e) => Dragging = true;

    public void OnDrag(PointerEventData e)
    {
        if (Content is null) return;
        // Screen pixels to the content's parent space, so the content follows the pointer exactly.
        var parent = Content.ParentRect;
        if (parent is null || !parent.TryScreenPointToLocal(e.Position, out var now) ||
            !parent.TryScreenPointToLocal(e.Position - e.Delta, out var before)) return;
        MoveBy(now - before);
    }

    public void OnEndDrag(PointerEventData e) => Dragging = false;

    public void OnScroll(PointerEventData e)
    {
        var d = e.ScrollDelta;
        // A plain wheel scrolls vertically, or horizontally in a view that only scrolls sideways.
        if (!Vertical && Horizontal && d.X == 0f) d = new Vector2(-d.Y, 0f);
        MoveBy(new Vector2(-d.X, -d.Y) * ScrollSensitivity);
    }

    protected internal override void OnLateUpdate() => Clamp();

    /// <summary>Moves the content the least that shows the whole box (a box inside the content; others are left alone), with a small margin, along the scrolling axes.</summary>
    public void ScrollIntoView(RectTransform box, float margin = 16f)
    {
        if (Content is null || !InContent(box.Transform) || !Bounds(out _, out var view)) return;
        if (!Matrix3x2.Invert(View.LocalToCanvas, out var toView)) return;
        var m = box.LocalToCanvas * toView;
        var r = box.Rect;
        var min = Vector2.Min(Vector2.Transform(r.Min, m), Vector2.Transform(r.Max, m));
        var max = Vector2.Max(Vector2.Transform(r.Min, m), Vector2.Transform(r.Max, m));
        var move = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float lo = axis == 0 ? min.X - margin : min.Y - margin, hi = axis == 0 ? max.X + margin : max.Y + margin;
            float vLo = axis == 0 ? view.X : view.Y, vHi = axis == 0 ? view.XMax : view.YMax;
            float d = hi - lo > vHi - vLo ? (axis == 0 ? vLo - lo : vHi - hi) : lo < vLo ? vLo - lo : hi > vHi ? vHi - hi : 0f;
            if (axis == 0) move.X = d;
            else move.Y = d;
        }
        MoveBy(move);
    }

    private void MoveBy(Vector2 delta)
    {
        if (Content is null) return;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        if (delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
        Clamp();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private bool InContent(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == Content!.Transform) return true;
        }
        return false;
    }

    /// <summary>The content box in the viewport's space.</summary>
    private bool Bounds(out UiRect content, out UiRect view)
    {
        content = default;
        view = default;
        if (Content is null) return false;
        // A list filled this frame is arranged before it is measured.
        if (Content.GetComponent<LayoutGroup>() is { Enabled: true } arrange) arrange.Rebuild();
        var v = View;
        view = v.Rect;
        if (!Matrix3x2.Invert(v.LocalToCanvas, out var toView)) return false;
        var m = Content.LocalToCanvas * toView;
        var r = Content.Rect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        content = UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var content, out var view)) return 0f;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0f) return 0f;
        float shown = axis == 0 ? view.X - content.X : view.Y - content.Y;
        return Math.Clamp(shown / hidden, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || float.IsNaN(value) || !Bounds(out var content, out var view)) return;
        value = Math.Clamp(value, 0f, 1f);
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden < 0f) hidden = 0f;
        float wantMin = (axis == 0 ? view.X : view.Y) - value * hidden;
        float move = wantMin - (axis == 0 ? content.X : content.Y);
        Content.AnchoredPosition += axis == 0 ? new Vector2(move, 0f) : new Vector2(0f, move);
    }

    /// <summary>Keeps the content covering the viewport along the scrolling axes (or pinned to its left or top edge when smaller).</summary>
    private void Clamp()
    {
        if (Content is null || !Bounds(out var content, out var view)) return;
        var move = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            float cMin = axis == 0 ? content.X : content.Y;
            float cSize = axis == 0 ? content.Width : content.Height;
            float vMin = axis == 0 ? view.X : view.Y;
            float vSize = axis == 0 ? view.Width : view.Height;
            float target;
            if (cSize <= vSize) target = axis == 0 ? vMin : vMin + vSize - cSize; // left, or top
            else target = Math.Clamp(cMin, vMin + vSize - cSize, vMin);
            if (axis == 0) move.X = target - cMin;
            else move.Y = target - cMin;
        }
        if (move != Vector2.Zero) Content.AnchoredPosition += move;
    }
}
