using System.Numerics;
using Lanecraft.Engine.Input;

namespace Lanecraft.Engine.UI;

/// <summary>
/// Turns the mouse into pointer events for the widgets. Each frame it finds the topmost graphic under the pointer
/// (a raycast target on screen, inside its clips, under canvas groups that block pointers) and sends, in this
/// order: exit/enter when the hovered object changes, pointer down on a press, begin drag once the pointer
/// moved <see cref="DragThreshold"/> pixels while held, drag while it moves, and on release pointer up, click
/// (released over the object that was pressed, with no drag taken over by another object) and end drag.
/// Under a canvas group that is not interactable the pointer is stopped but nothing receives it.
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem m_ui;
    private readonly GameEngine m_engine;
    private readonly PointerEventData m_event = new();
    private GameObject? m_hovered;
    private GameObject? m_press;
    private GameObject? m_drag;
    private bool m_dragging;
    private bool m_eligibleForClick;
    private bool m_hasLast;
    private Vector2 m_last;

    internal EventSystem(UiSystem ui, GameEngine engine)
    {
        m_ui = ui;
        m_engine = engine;
    }

    /// <summary>Pixels the pointer must travel while held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The selected object (the last pressed widget; a focused text input takes the keys).</summary>
    public GameObject? Selected { get; private set; }

    /// <summary>True while a text input has the keyboard: game keys (driving, menus) should be ignored then.</summary>
    public bool TextEntryActive => Selected.IsAlive() && Selected!.GetComponent<TextInput>() is { IsFocused: true };

    /// <summary>True while the pointer is over a graphic that stops pointers (so the 3D view should ignore it).</summary>
    public bool PointerOverUi { get; private set; }

    public void SetSelected(GameObject? go)
    {
        if (go == Selected) return;
        var old = Selected;
        Selected = go;
        if (old.IsAlive())
        {
            for (int i = 0; i < old!.ComponentCount; i++)
            {
                if (old.GetComponentAt(i) is IDeselectHandler h && old.GetComponentAt(i).IsActiveAndEnabled) Guard(old.GetComponentAt(i), () => h.OnDeselect());
            }
        }
        if (go.IsAlive())
        {
            for (int i = 0; i < go!.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is ISelectHandler h && go.GetComponentAt(i).IsActiveAndEnabled) Guard(go.GetComponentAt(i), () => h.OnSelect());
            }
        }
    }

    /// <summary>Presses a widget from the keyboard or a pad: it becomes the selected object and its click handlers run, as a click would run them.</summary>
    public void Submit(GameObject go)
    {
        SetSelected(go.GetComponent<Selectable>() is not null ? go : null);
        m_event.PressPosition = m_event.Position;
        m_event.Dragging = false;
        Send<IPointerClickHandler>(go, static (h, ev) => h.OnPointerClick(ev));
    }

    /// <summary>The object of the topmost graphic under a screen point (bottom-left origin), as of the last layout.</summary>
    public GameObject? Raycast(Vector2 screen, out bool interactable)
    {
        var nodes = m_ui.Nodes;
        var clips = m_ui.ClipRects;
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Graphic is not { RaycastTarget: true } || !n.BlocksRaycasts) continue;
            if (n.ClipIndex >= 0 && !clips[n.ClipIndex].Contains(screen)) continue;
            if (!n.ContainsScreenPoint(screen)) continue;
            interactable = n.Interactable;
            return n.Rect.GameObject;
        }
        interactable = false;
        return null;
    }

    internal void Process()
    {
        var input = m_engine.Input;
        var mouse = input.MousePosition;
        var pos = new Vector2(mouse.X, m_ui.ScreenSize.Y - mouse.Y);
        var delta = m_hasLast ? pos - m_last : Vector2.Zero;
        m_last = pos;
        m_hasLast = true;

        var hit = Raycast(pos, out bool interactable);
        PointerOverUi = hit is not null;
        var target = interactable ? hit : null;

        var e = m_event;
        e.Position = pos;
        e.Delta = delta;
        e.Button = MouseButton.Left;
        e.ScrollDelta = Vector2.Zero;
        e.PointerEnter = target;

        UpdateHover(target);

        if (input.GetMouseButtonDown(MouseButton.Left)) Press(target, pos);

        if (input.GetMouseButton(MouseButton.Left) || input.GetMouseButtonUp(MouseButton.Left)) Drag(pos, delta);

        if (input.GetMouseButtonUp(MouseButton.Left)) Release(target);

        var wheel = input.MouseWheel;
        if (wheel != Vector2.Zero && target is not null)
        {
            e.ScrollDelta = wheel;
            Bubble<IScrollHandler>(target, static (h, ev) => h.OnScroll(ev));
        }
    }

    private void UpdateHover(GameObject? target)
    {
        var hover = target is null ? null : FindHandler<IPointerEnterHandler>(target);
        if (hover == m_hovered) return;
        if (m_hovered.IsAlive()) Send<IPointerExitHandler>(m_hovered!, static (h, ev) => h.OnPointerExit(ev));
        m_hovered = hover;
        if (hover is not null) Send<IPointerEnterHandler>(hover, static (h, ev) => h.OnPointerEnter(ev));
    }

    private void Press(GameObject? target, Vector2 pos)
    {
        var e = m_event;
        e.PressPosition = pos;
        e.Dragging = false;
        m_dragging = false;
        m_eligibleForClick = true;
        m_press = null;
        m_drag = null;
        if (target is null)
        {
            SetSelected(null);
            return;
        }
        m_press = Bubble<IPointerDownHandler>(target, static (h, ev) => h.OnPointerDown(ev)) ?? FindHandler<IPointerClickHandler>(target);
        m_drag = FindHandler<IDragHandler>(target);
        e.PointerPress = m_press;
        e.PointerDrag = m_drag;
        var selectable = m_press ?? target;
        SetSelected(selectable.GetComponent<Selectable>() is not null ? selectable : null);
    }

    private void Drag(Vector2 pos, Vector2 delta)
    {
        var e = m_event;
        if (!m_drag.IsAlive())
        {
            m_drag = null;
            return;
        }
        if (!m_dragging && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
        {
            m_dragging = true;
            e.Dragging = true;
            Send<IBeginDragHandler>(m_drag!, static (h, ev) => h.OnBeginDrag(ev));
            if (m_press is not null && m_press != m_drag)
            {
                // Another object takes the gesture over: the pressed one lets go without a click.
                if (m_press.IsAlive()) Send<IPointerUpHandler>(m_press, static (h, ev) => h.OnPointerUp(ev));
                m_press = null;
                m_eligibleForClick = false;
                e.PointerPress = null;
            }
        }
        if (m_dragging && delta != Vector2.Zero && m_drag.IsAlive()) Send<IDragHandler>(m_drag!, static (h, ev) => h.OnDrag(ev));
    }

    private void Release(GameObject? target)
    {
        var press = m_press;
        if (press.IsAlive())
        {
            Send<IPointerUpHandler>(press!, static (h, ev) => h.OnPointerUp(ev));
            var clickHandler = target is null ? null : FindHandler<IPointerClickHandler>(target);
            if (m_eligibleForClick && clickHandler == press && press.IsAlive())
                Send<IPointerClickHandler>(press!, static (h, ev) => h.OnPointerClick(ev));
        }
        if (m_dragging && m_drag.IsAlive()) Send<IEndDragHandler>(m_drag!, static (h, ev) => h.OnEndDrag(ev));
        m_press = null;
        m_drag = null;
        m_dragging = false;
        m_event.Dragging = false;
        m_event.PointerPress = null;
        m_event.PointerDrag = null;
    }

    /// <summary>The object itself or the nearest one above with an enabled handler of that kind.</summary>
    public static GameObject? FindHandler<T>(GameObject go) where T : class, IEventHandler
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        }
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class, IEventHandler
    {
        if (!go.ActiveInHierarchy) return false;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is T && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private GameObject? Bubble<T>(GameObject from, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        var go = FindHandler<T>(from);
        if (go is not null) Send(go, call);
        return go;
    }

    /// <summary>Runs every enabled handler of that kind on the object, in component order, until one uses the event.</summary>
    private void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        var e = m_event;
        e.Reset();
        for (int i = 0; i < go.ComponentCount && !e.Used; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                call(handler, e);
            }
            catch (Exception ex)
            {
                m_engine.Log.Error($"Unhandled exception in {c}: {ex}");
            }
        }
    }

    private void Guard(Component c, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            m_engine.Log.Error($"Unhandled exception in {c}: {ex}");
        }
    }
}
