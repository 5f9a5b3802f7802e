/*
 * Tests toggles, sliders and scroll views as a player uses them: widgets are placed at known
 * pixels, clicked or dragged through the helpers of UiTest, and then read back. The canvases are
 * not scaled, so canvas units equal screen pixels. Listeners record what the widgets report, which
 * separates changes that notify from silent ones.
 */
using System.Numerics;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

public class WidgetTests : UiTest
{
    [Fact]
    public void ToggleGroupsKeepOneOnAndMayAllowNone()
    {
        var canvas = NewCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            toggles[i] = UiFactory.CreateToggle(canvas.Transform, "T" + i, "T" + i, isOn: i == 0, group);
            // Rows are 50 apart and 40 high, so the clicks at y = 70 fall in the second toggle,
            // which covers 50 to 90.
            toggles[i].RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, i * 50f), new Vector2(200f, 40f));
            toggles[i].RectTransform.Pivot = Vector2.Zero;
            // The listener needs its own copy, because a lambda captures the loop variable itself
            // and would later see 3 for i.
            int index = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
        }

        Click(20f, 70f);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        // The old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "0:False", "1:True" }, changes);
        Assert.False(toggles[0].Graphic!.Enabled);
        Assert.True(toggles[1].Graphic!.Enabled);

        Click(20f, 70f); // the one that is on stays on
        Assert.True(toggles[1].IsOn);

        // With this set, clicking the active toggle may turn it off and leave the group with none.
        group.AllowSwitchOff = true;
        Click(20f, 70f);
        Assert.Null(group.ActiveToggle);

        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { "0:False", "1:True", "1:False" }, changes); // a silent switch adds nothing
        // The silent switch skips the listeners but still tells the group.
        Assert.Same(toggles[2], group.ActiveToggle);
    }

    /// <summary>
    /// A track position is turned into min + (max − min) × at. Whole numbers round afterwards: 0.26
    /// of 0 to 10 is 2.6, which gives 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 0.25f, 2.5f)]
    [InlineData(0f, 10f, true, 0.26f, 3f)]
    [InlineData(-1f, 1f, false, 0.75f, 0.5f)]
    public void SlidersFollowThePointerAlongTheirTrack(float min, float max, bool whole, float at, float expected)
    {
        var canvas = NewCanvas();
        var slider = UiFactory.CreateSlider(canvas.Transform, "S", min, max, min);
        slider.WholeNumbers = whole;
        var rt = slider.RectTransform;
        rt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(224f, 28f));
        rt.Pivot = Vector2.Zero;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        Frame();

        // The handle travels over the track less its 12-unit margins.
        Click(12f + 200f * at, 14f);
        Assert.Equal(expected, slider.Value, 4);
        // Press and release at the same spot report a single change.
        Assert.Equal(new[] { expected }, seen);
        // Handle and fill follow the resulting value rather than the pointer: the rounded 3 puts
        // them at 0.3, not 0.26.
        Assert.Equal(slider.NormalizedValue, slider.HandleRect!.AnchorMin.X, 4);
        Assert.Equal(slider.NormalizedValue, slider.FillRect!.AnchorMax.X, 4);

        slider.Value = max + 100f;
        Assert.Equal(max, slider.Value);
        slider.SetValueWithoutNotify(min);
        // One report came from the click and one from the assignment, which is clamped to max. The
        // silent setter adds none.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void ScrollViewsReportAndTakeNormalisedPositionsWithinTheContent()
    {
        var canvas = NewCanvas();
        var scroll = UiFactory.CreateScrollView(canvas.Transform, "Lessons", new Vector2(1000f, 200f));
        var rt = scroll.GetComponent<RectTransform>()!;
        rt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(208f, 108f));
        rt.Pivot = Vector2.Zero;
        scroll.Vertical = false;
        Frame();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);

        scroll.HorizontalNormalizedPosition = 0.5f;
        // Position 0 shows the left end and 1 the right, with the content moving left by up to
        // 1000 − 200 = 800 units.
        Assert.Equal(-400f, scroll.Content!.AnchoredPosition.X, 3); // (1000 − 200) / 2 hidden on the left
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 4);

        // Dragging past the end stops at the end.
        Press(100f, 50f);
        // The pointer travels 1000 pixels left, but only 400 units of content remain hidden on
        // that side.
        DragTo(-900f, 50f);
        DragTo(-1900f, 50f);
        Release(-1900f, 50f);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(-800f, scroll.Content.AnchoredPosition.X, 3);

        // Values outside 0 to 1 are clamped when assigned.
        scroll.HorizontalNormalizedPosition = 7f;
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3); // the fixed axis never moves
    }

    [Fact]
    public void ClippedContentCannotBeHitOutsideItsViewport()
    {
        var canvas = NewCanvas();
        var scroll = UiFactory.CreateScrollView(canvas.Transform, "List", new Vector2(200f, 600f));
        var rt = scroll.GetComponent<RectTransform>()!;
        rt.Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, 100f), new Vector2(208f, 108f));
        rt.Pivot = Vector2.Zero;
        var row = UiFactory.CreateButton(scroll.Content!.Transform, "Far Row", "far");
        // The view covers y 100 to 208 on the screen. The row hangs 150 below the content's top
        // and is 50 high, so it spans roughly 5 to 55, where the click at 50 would hit it if it
        // were not clipped.
        row.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -150f), new Vector2(200f, 50f));
        int clicks = 0;
        row.OnClick.AddListener(() => clicks++);
        Click(100f, 50f); // where the row lies, below the viewport
        Assert.Equal(0, clicks);
    }
}
