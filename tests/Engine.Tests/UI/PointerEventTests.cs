/*
 * Checks which objects receive pointer events, in what order and with what data. Tests place boxes
 * on canvases, attach PointerRecorders that write into one shared log, simulate presses, drags and
 * releases, then compare the whole log, so a missing, extra or misplaced event fails.
 * EventTriggers are added where a test needs the event's data, a handler that uses up the event or
 * one that throws. The last test watches a button's clicks and state instead of the log.
 */
using System.Numerics;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

public class PointerEventTests : UiTest
{
    /// <summary>
    /// Shared by all recorders of a test, which makes the order between different objects visible.
    /// xUnit creates a new instance of the class for each test, so it starts empty.
    /// </summary>
    private readonly List<string> m_log = new();

    /// <summary>
    /// With an empty label the entries carry the object's name, as in "Box:down"; a label tells
    /// apart two recorders on one object.
    /// </summary>
    private PointerRecorder Record(Component on, string? label = null)
    {
        var r = on.GameObject.AddComponent<PointerRecorder>();
        r.Events = m_log;
        r.Label = label ?? "";
        return r;
    }

    [Fact]
    public void APressDragAndReleaseSendsEventsInOrder()
    {
        var canvas = NewCanvas();
        var box = Box(canvas.Transform, "Box", 0f, 0f, 200f, 200f);
        Record(box);
        var positions = new List<(Vector2 Position, Vector2 Delta, Vector2 Press)>();
        box.GameObject.AddComponent<EventTrigger>().Add(EventTriggerType.Drag, e => positions.Add((e.Position, e.Delta, e.PressPosition)));

        Press(50f, 50f);
        DragTo(53f, 50f);   // under the drag threshold
        DragTo(70f, 50f);
        DragTo(80f, 60f);
        Release(80f, 60f);

        Assert.Equal(new[] { "Box:down", "Box:begin", "Box:drag", "Box:drag", "Box:up", "Box:click", "Box:end" }, m_log);
        // The delta counts from the last pointer position, 70 - 53 = 17, not from the press. The
        // small move before it raised no drag event.
        Assert.Equal((new Vector2(70f, 50f), new Vector2(17f, 0f), new Vector2(50f, 50f)), positions[0]);
        Assert.Equal((new Vector2(80f, 60f), new Vector2(10f, 10f), new Vector2(50f, 50f)), positions[1]);
    }

    [Fact]
    public void ReleasingOffThePressedBoxGivesNoClick()
    {
        var canvas = NewCanvas();
        Record(Box(canvas.Transform, "A", 0f, 0f, 100f, 100f));
        Record(Box(canvas.Transform, "B", 200f, 0f, 100f, 100f));
        Press(50f, 50f);
        // The release and the move fall into the same frame. A still gets its drag and its
        // release, as the object that was pressed, but no click, and B gets nothing until its own
        // press.
        Engine.Input.SetMouseButton(Lanecraft.Engine.Input.MouseButton.Left, false);
        MoveTo(250f, 50f);
        Frame();
        Click(250f, 50f);
        Assert.Equal(new[] { "A:down", "A:begin", "A:drag", "A:up", "A:end", "B:down", "B:up", "B:click" }, m_log);
    }

    [Fact]
    public void DraggingAButtonInsideAScrollViewHandsTheGestureToTheScrollView()
    {
        var canvas = NewCanvas();
        var scroll = UiFactory.CreateScrollView(canvas.Transform, "Scroll", new Vector2(200f, 600f));
        var scrollRect = scroll.GetComponent<RectTransform>()!;
        scrollRect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(208f, 208f));
        scrollRect.Pivot = Vector2.Zero;
        var button = UiFactory.CreateButton(scroll.Content!.Transform, "Row", "row");
        button.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(200f, 50f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Record(scroll, "Scroll");
        Frame();

        // A plain click first, to show that the button works inside the scroll view before the
        // drag takes the gesture away.
        Click(100f, 180f);
        Assert.Equal(1, clicks);
        // Drops whatever the click left in the log, so that only the drag is compared.
        m_log.Clear();

        Press(100f, 180f);
        Assert.Equal(SelectionState.Pressed, button.State);
        DragTo(100f, 200f);
        Assert.NotEqual(SelectionState.Pressed, button.State); // the button was let go when the drag began
        DragTo(100f, 230f);
        Release(100f, 230f);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "Scroll:begin", "Scroll:drag", "Scroll:drag", "Scroll:end" }, m_log);
        // 1 is the top of the list, and dragging upwards moves the view away from it.
        Assert.True(scroll.VerticalNormalizedPosition < 1f);
    }

    [Fact]
    public void TheTopmostTargetGetsThePointerAndOthersLetItThrough()
    {
        // The higher sorting order wins, so the canvas in low, with order 5, lies above the one in
        // high, with order 1.
        var low = NewCanvas(sortingOrder: 5);
        var high = NewCanvas(sortingOrder: 1);
        var back = Box(low.Transform, "Back", 0f, 0f, 300f, 300f);
        var front = Box(low.Transform, "Front", 0f, 0f, 100f, 100f);
        var under = Box(high.Transform, "LowerCanvas", 0f, 0f, 300f, 300f);
        Record(back);
        Record(front);
        Record(under);

        // The first point lies in all three boxes, the second outside Front, which is only 100
        // wide.
        Click(50f, 50f);
        Click(200f, 200f);
        Assert.Equal(new[] { "Front:down", "Front:up", "Front:click", "Back:down", "Back:up", "Back:click" }, m_log);

        m_log.Clear();
        // Three ways to let the pointer through, tried one by one: the box's own flag, a group
        // that does not block, and a disabled canvas. The flag is set back before the group is
        // added so that the group is tested alone.
        front.RaycastTarget = false;
        Click(50f, 50f);
        front.RaycastTarget = true;
        front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Click(50f, 50f);
        low.Enabled = false;
        Click(50f, 50f);
        Assert.Equal(new[] { "Back:down", "Back:up", "Back:click", "Back:down", "Back:up", "Back:click", "LowerCanvas:down", "LowerCanvas:up", "LowerCanvas:click" }, m_log);
    }

    [Fact]
    public void ALockedGroupStopsThePointerWithoutDeliveringIt()
    {
        var canvas = NewCanvas();
        var back = Box(canvas.Transform, "Back", 0f, 0f, 300f, 300f);
        var front = Box(canvas.Transform, "Front", 0f, 0f, 100f, 100f);
        Record(back);
        Record(front);
        // Unlike a group that does not block raycasts, one that is not interactable still catches
        // the pointer. Neither Front nor Back hears of the click, yet the pointer counts as over
        // the UI.
        front.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Click(50f, 50f);
        Assert.Empty(m_log);
        Assert.True(Engine.UI.Events.PointerOverUi);
    }

    [Fact]
    public void EventsBubbleToTheNearestHandlerAndAUsedEventStops()
    {
        var canvas = NewCanvas();
        var parent = Box(canvas.Transform, "Parent", 0f, 0f, 200f, 200f);
        var child = UiFactory.CreateLabel(parent.Transform, "Caption", "hi");
        child.RaycastTarget = true;
        // The label covers its parent and has no handler, so the press lands on it and has to
        // travel up to reach the recorders.
        child.RectTransform.Stretch();
        var first = Record(parent, "First");
        Record(parent, "Second");
        var entries = new List<string>();
        var trigger = parent.GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, _ => entries.Add("one"));
        // Using the event keeps it from the third entry. Both recorders were added before the
        // trigger and have already run by then.
        trigger.Add(EventTriggerType.PointerDown, e => { entries.Add("two"); e.Use(); });
        trigger.Add(EventTriggerType.PointerDown, _ => entries.Add("three"));

        Press(100f, 100f);
        Assert.Equal(new[] { "First:down", "Second:down" }, m_log);
        Assert.Equal(new[] { "one", "two" }, entries);

        m_log.Clear();
        // Now the first recorder uses up each event, so Second gets neither the release nor the
        // click.
        first.UseEvents = true;
        Release(100f, 100f);
        Assert.Equal(new[] { "First:up", "First:click" }, m_log);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillRun()
    {
        ErrorsExpected = true;
        var canvas = NewCanvas();
        var box = Box(canvas.Transform, "Box", 0f, 0f, 100f, 100f);
        // Added before the recorder, so the recorder logs the press only if the exception does not
        // cut the delivery short.
        box.GameObject.AddComponent<EventTrigger>().Add(EventTriggerType.PointerDown, _ => throw new InvalidOperationException("boom"));
        Record(box);
        Click(50f, 50f);
        Assert.Equal(new[] { "Box:down", "Box:up", "Box:click" }, m_log);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void ButtonsClickOnlyWhileInteractable()
    {
        var canvas = NewCanvas();
        var button = UiFactory.CreateButton(canvas.Transform, "Go", "GO");
        button.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f), new Vector2(100f, 100f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Click(50f, 50f);
        button.Interactable = false;
        Click(50f, 50f);
        // Switched back on so that the group alone blocks the third click.
        button.Interactable = true;
        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click(50f, 50f);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
        group.Interactable = true;
        // The state follows the group after a frame. It becomes Highlighted and not Normal because
        // the pointer still rests on the button.
        Frame();
        Assert.Equal(SelectionState.Highlighted, button.State);
    }
}
