using System.Numerics;

namespace Lanecraft.Engine.UI;

/// <summary>
/// The layout box of a UI object, relative to the box of its parent's UI object (or of the canvas). UI units have
/// y up. The anchors are fractions of the parent box; the box's pivot sits between the anchor points, moved by
/// <see cref="AnchoredPosition"/>; <see cref="SizeDelta"/> is how much bigger the box is than the anchors' span.
/// The object's transform adds a scale (x, y) and a rotation about z around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The selectable on this object, if any; kept by the selectable so drawing can tint without a lookup.</summary>
    internal Selectable? Selectable { get; set; }

    /// <summary>The canvas whose root this is, if any.</summary>
    internal Canvas? OwnCanvas { get; set; }

    /// <summary>The box in its own space: the pivot is at (0, 0).</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (OwnCanvas is { } canvas && canvas.IsRoot) return canvas.RootSize;
            var parent = ParentRect;
            var span = parent is null ? Vector2.Zero : parent.Size * (AnchorMax - AnchorMin);
            return Vector2.Max(Vector2.Zero, span + SizeDelta);
        }
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Fills the parent box, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Pins the box to one anchor point of the parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>From this box's space (pivot at 0) to its parent box's space (the parent's pivot at 0).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var parent = ParentRect;
            Vector2 pivotInParent = AnchoredPosition;
            if (parent is not null && !(OwnCanvas is { } c && c.IsRoot))
            {
                var pr = parent.Rect;
                var anchorMin = pr.Min + pr.Size * AnchorMin;
                var anchorMax = pr.Min + pr.Size * AnchorMax;
                pivotInParent = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
            }
            var scale = Transform.LocalScale;
            float angle = Transform.LocalEulerAngles.Z * Maths.Deg2Rad;
            return Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotInParent);
        }
    }

    /// <summary>The canvas this box is drawn on: the nearest canvas at or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) found = c;
            }
            return found;
        }
    }

    /// <summary>From this box's space to its root canvas's box space.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var m = Matrix3x2.Identity;
            for (var rt = this; rt is not null; rt = rt.ParentRect)
            {
                if (rt.OwnCanvas is { IsRoot: true }) break;
                m *= rt.LocalMatrix;
            }
            return m;
        }
    }

    /// <summary>
    /// A screen point (pixels from the bottom-left corner, as pointer events report them) in this box's space.
    /// False when the point does not land on the canvas (behind a world-space canvas's camera, or no canvas).
    /// </summary>
    public bool TryScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = Canvas;
        if (canvas is null || !canvas.TryScreenToCanvas(screen, out var onCanvas)) return false;
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse)) return false;
        local = Vector2.Transform(onCanvas, inverse);
        return true;
    }

    /// <summary>Moves the box so that its pivot lands on a screen point (pixels from the bottom-left).</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        var parent = ParentRect;
        if (parent is null || !parent.TryScreenPointToLocal(screen, out var inParent)) return;
        var current = Vector2.Transform(Vector2.Zero, LocalMatrix);
        AnchoredPosition += inParent - current;
    }

    /// <summary>Where this box's pivot is on the screen (pixels from the bottom-left), if it is on screen.</summary>
    public bool TryGetScreenPosition(out Vector2 screen)
    {
        screen = default;
        var canvas = Canvas;
        return canvas is not null && canvas.TryCanvasToScreen(Vector2.Transform(Vector2.Zero, LocalToCanvas), out screen);
    }
}
