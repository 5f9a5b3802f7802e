using System.Numerics;

namespace Lanecraft.Engine.UI;

public enum LayoutAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// Lines its active child boxes up in a row or a column, in sibling order, each at its own size, with spacing and
/// padding (a list of lessons, rooms or chat lines). It can stretch the children across the other axis and grow
/// its own box along the axis to fit them (the content of a scroll view). It arranges before every layout, and
/// <see cref="Rebuild"/> arranges at once (to scroll a list filled in this frame).
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;

    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>Where the children sit when they take less room than the box.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Children take the full width of a column, or the full height of a row.</summary>
    public bool StretchChildren { get; set; }

    /// <summary>The box grows or shrinks along the axis to hold the children exactly.</summary>
    public bool FitContent { get; set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public void Rebuild()
    {
        var rt = RectTransform;
        var t = Transform;
        bool vertical = Axis == LayoutAxis.Vertical;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Child(t, i) is not { } child) continue;
            var size = child.Size;
            total += vertical ? size.Y : size.X;
            count++;
        }
        if (count > 1) total += Spacing * (count - 1);
        float along = total + (vertical ? PaddingTop + PaddingBottom : PaddingLeft + PaddingRight);
        if (FitContent)
        {
            var current = rt.Size;
            var grow = vertical ? new Vector2(0f, along - current.Y) : new Vector2(along - current.X, 0f);
            if (grow != Vector2.Zero) rt.SizeDelta += grow;
        }

        var rect = rt.Rect;
        var area = new UiRect(rect.X + PaddingLeft, rect.Y + PaddingBottom,
            MathF.Max(0f, rect.Width - PaddingLeft - PaddingRight), MathF.Max(0f, rect.Height - PaddingTop - PaddingBottom));
        float h = (int)ChildAlignment % 3 * 0.5f, v = (int)ChildAlignment / 3 * 0.5f;
        // The cursor runs left to right in a row and top to bottom in a column.
        float cursor = vertical ? area.YMax - (area.Height - total) * v : area.X + (area.Width - total) * h;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Child(t, i) is not { } child) continue;
            var size = child.Size;
            if (StretchChildren)
            {
                if (vertical) size.X = area.Width;
                else size.Y = area.Height;
            }
            Vector2 min;
            if (vertical)
            {
                cursor -= size.Y;
                min = new Vector2(area.X + (area.Width - size.X) * h, cursor);
                cursor -= Spacing;
            }
            else
            {
                min = new Vector2(cursor, area.YMax - size.Y - (area.Height - size.Y) * v);
                cursor += size.X + Spacing;
            }
            child.AnchorMin = Vector2.Zero;
            child.AnchorMax = Vector2.Zero;
            child.SizeDelta = size;
            child.AnchoredPosition = min + child.Pivot * size - rect.Min;
        }
    }

    private static RectTransform? Child(Transform t, int i)
    {
        var go = t.GetChild(i).GameObject;
        return go.ActiveSelf ? go.GetComponent<RectTransform>() : null;
    }
}
