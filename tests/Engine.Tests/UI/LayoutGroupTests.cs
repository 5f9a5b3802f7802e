/*
 * Checks how a LayoutGroup places its children and sizes itself to them, once as a column and once
 * as a row inside a scroll view. Children are plain rects of known size, and InGroup turns their
 * positions into boxes that can be compared with sums done by hand. The column is laid out by an
 * explicit Rebuild and later by a frame, the row by setting the scroll position.
 */
using System.Numerics;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

public class LayoutGroupTests : UiTest
{
    private static RectTransform Child(Transform parent, string name, float w, float h)
    {
        var rt = UiFactory.CreateRect(parent, name);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>The child's box in the group's box, measured from the group's bottom-left corner.</summary>
    private static UiRect InGroup(RectTransform child, RectTransform group)
    {
        // Only the lower corner goes through the matrix; the size is the child's own, so this
        // suits children without rotation or scale.
        var m = child.LocalMatrix;
        var r = child.Rect;
        var min = Vector2.Transform(r.Min, m) - group.Rect.Min;
        return new UiRect(min.X, min.Y, r.Width, r.Height);
    }

    [Fact]
    public void AColumnStacksChildrenFromTheTopAndFitsItsHeight()
    {
        var canvas = NewCanvas();
        var column = UiFactory.CreateRect(canvas.Transform, "Column");
        column.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(200f, 10f));
        var group = column.GameObject.AddComponent<LayoutGroup>();
        group.Spacing = 5f;
        group.PaddingTop = 10f;
        group.PaddingBottom = 2f;
        group.PaddingLeft = 4f;
        group.PaddingRight = 6f;
        group.StretchChildren = true;
        group.FitContent = true;
        var a = Child(column.Transform, "A", 50f, 30f);
        var hidden = Child(column.Transform, "Hidden", 50f, 500f);
        // An inactive child must add neither its 500 of height nor a gap.
        hidden.GameObject.SetActive(false);
        var b = Child(column.Transform, "B", 80f, 20f);
        // A different pivot shows that placing goes by the child's box, not its pivot point.
        b.Pivot = new Vector2(0f, 1f);

        group.Rebuild();
        Assert.Equal(new Vector2(200f, 10f + 30f + 5f + 20f + 2f), column.Size);
        // The width is 200 - 4 - 6 = 190, and the lower edge is 67 - 10 - 30 = 27.
        Assert.Equal(new UiRect(4f, 27f, 190f, 30f), InGroup(a, column));
        Assert.Equal(new UiRect(4f, 2f, 190f, 20f), InGroup(b, column));

        // Lines added later go to the bottom, as in a chat log.
        var c = Child(column.Transform, "C", 10f, 10f);
        Frame();
        // The old 67 plus a gap of 5 and a height of 10.
        Assert.Equal(82f, column.Size.Y);
        Assert.Equal(2f, InGroup(c, column).Y);
    }

    [Fact]
    public void ARowAlignsItsChildrenAndAScrollViewCanScrollItAtOnce()
    {
        var canvas = NewCanvas();
        var scroll = UiFactory.CreateScrollView(canvas.Transform, "Lessons", new Vector2(10f, 100f));
        scroll.GetComponent<RectTransform>()!.SizeDelta = new Vector2(308f, 108f);
        scroll.Vertical = false;
        var row = scroll.Content!.GameObject.AddComponent<LayoutGroup>();
        row.Axis = LayoutAxis.Horizontal;
        row.Spacing = 10f;
        row.FitContent = true;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        for (int i = 0; i < 10; i++) Child(scroll.Content.Transform, "Lesson " + i, 90f, 60f);

        // Ten buttons of 90 with 9 gaps of 10 make 990; 690 of it is hidden. Scrolling works in the same frame.
        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(990f, scroll.Content.Size.X);
        // Half of the hidden 690, negative because the content moves left.
        Assert.Equal(-345f, scroll.Content.AnchoredPosition.X, 3);
        var first = InGroup(scroll.Content.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!, scroll.Content);
        // Centred in a height of 100, a child of 60 leaves 20 below it.
        Assert.Equal(new UiRect(0f, 20f, 90f, 60f), first);
    }
}
