/*
 * Turns a press or drag on a track into a number in a range, and shows that number by moving the
 * anchors of a fill box and a handle. Pointer events go through MoveTo, which makes a 0..1
 * fraction for NormalizedValue. The property setters, MoveTo and SetValueWithoutNotify all end in
 * Set, which limits, rounds and stores the value, refreshes the boxes and then raises the event if
 * asked.
 */
using System.Numerics;

namespace Lanecraft.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along its track.
/// The fill box grows from the start of the track to the value and the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float m_min;
    private float m_max = 1f;
    private float m_value;
    private bool m_wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => m_min;
        // The value is put through Set again, since a new bound can push it out of range;
        // listeners hear of it only if it moved.
        set
        {
            m_min = value;
            Set(m_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => m_max;
        set
        {
            m_max = value;
            Set(m_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => m_wholeNumbers;
        set
        {
            m_wholeNumbers = value;
            Set(m_value, notify: true);
        }
    }

    public float Value
    {
        get => m_value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // A range of no width reads as 0 instead of dividing by zero. Swapped bounds still work:
        // from 10 to 0, a value of 2 gives -8 / -10 = 0.8.
        get => MathF.Abs(m_max - m_min) < 1e-9f ? 0f : Math.Clamp((m_value - m_min) / (m_max - m_min), 0f, 1f);
        set => Value = m_min + (m_max - m_min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) MoveTo(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) MoveTo(e.Position);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void MoveTo(Vector2 screen)
    {
        // Anchors are fractions of the parent box, so the pointer is measured in that same box to
        // bring the handle under it.
        var track = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? GetComponent<RectTransform>();
        if (track is null || !track.TryScreenPointToLocal(screen, out var local)) return;
        var r = track.Rect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // On a track 200 wide with a centred pivot, r.X is -100, so local.X = 50 gives 150 / 200 =
        // 0.75, or 0.25 when reversed.
        float t = horizontal ? (r.Width > 0f ? (local.X - r.X) / r.Width : 0f) : (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float lo = MathF.Min(m_min, m_max), hi = MathF.Max(m_min, m_max);
        value = Math.Clamp(value, lo, hi);
        if (m_wholeNumbers) value = MathF.Round(value);
        // The boxes are refreshed even for an unchanged value, because the range may have changed:
        // 5 of 0..10 sits at 0.5, but at 0.25 once the maximum is 20.
        if (value == m_value)
        {
            UpdateVisuals();
            return;
        }
        m_value = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal)
            {
                if (reverse) min.X = 1f - n;
                else max.X = n;
            }
            else
            {
                if (reverse) min.Y = 1f - n;
                else max.Y = n;
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            // Both anchors share one point along the track, so the handle's length there comes
            // from its SizeDelta; across the track it spans the parent.
            float at = reverse ? 1f - n : n;
            var min = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            var max = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }
}
