using System.Numerics;
using Lanecraft.Engine.Input;

namespace Lanecraft.Engine.UI;

/// <summary>
/// Walks the widgets with the keyboard and the gamepad. The arrows, the D-pad and the left stick move the focus to
/// the nearest widget in that direction (held, they repeat after a delay), Tab and Shift+Tab go to the next and the
/// previous one in reading order, and the submit key or button presses the focused widget as a click would.
/// Left and right change a focused slider. Only interactable widgets shown inside the topmost
/// <see cref="NavigationPanel"/>, not covered by anything drawn over them, take the focus.
/// The focus shows only once a navigation key was pressed (that first key only shows it) and hides again as soon
/// as the mouse moves or clicks; in between it follows the player from menu to menu. Nothing happens while a text field has the keyboard or <see cref="KeyCapture"/>
/// waits for a key, and left and right are left alone while a <see cref="SidewaysOwner"/> has them.
/// </summary>
public sealed class UiNavigator
{
    public const float StickThreshold = 0.5f;
    public const float RepeatDelay = 0.45f;
    public const float RepeatInterval = 0.13f;

    /// <summary>Screen pixels a row of widgets may be out of line and still read as one row for Tab.</summary>
    private const float RowHeight = 16f;

    private readonly UiSystem m_ui;
    private readonly GameEngine m_engine;
    private readonly List<Candidate> m_candidates = new();
    private Selectable? m_focused;
    private NavigationPanel? m_focusedPanel;
    private Vector2 m_focusedAt;
    private bool m_keyMode;
    private Direction m_held;
    private float m_heldFor;
    private int m_handledFrame = -1;

    internal UiNavigator(UiSystem ui, GameEngine engine)
    {
        m_ui = ui;
        m_engine = engine;
    }

    private enum Direction
    {
        None,
        Up,
        Down,
        Left,
        Right,
    }

    /// <summary>The widget the focus is on (it may be hidden; see <see cref="FocusVisible"/>).</summary>
    public Selectable? Focused => m_focused.IsAlive() ? m_focused : null;

    /// <summary>The focus is shown: the player is working the menus with keys or a pad.</summary>
    public bool FocusVisible => m_keyMode && m_focused.IsAlive() && m_focused!.NavigationFocused;

    public Key SubmitKey { get; set; } = Key.Enter;

    public Key SubmitAltKey { get; set; } = Key.Space;

    public GamepadButton SubmitButton { get; set; } = GamepadButton.A;

    /// <summary>While this component is alive and enabled it has every key (a page waiting for a key to bind).</summary>
    public Component? KeyCapture { get; set; }

    /// <summary>While this component is alive and active, left and right are its own (a showroom browsing its cars); up, down and Tab still walk.</summary>
    public Component? SidewaysOwner { get; set; }

    /// <summary>A navigation key or button was used this frame: whoever reads the same keys later in the frame should leave them.</summary>
    public bool HandledThisFrame => m_handledFrame == m_engine.Time.FrameCount;

    /// <summary>Puts the focus on a widget and shows it.</summary>
    public void Focus(Selectable? selectable)
    {
        SetFocus(selectable);
        m_keyMode = selectable is not null;
    }

    /// <summary>Hides the focus (the next navigation key shows it again).</summary>
    public void Hide()
    {
        m_keyMode = false;
        if (m_focused.IsAlive()) m_focused!.NavigationFocused = false;
    }

    internal void Process()
    {
        var input = m_engine.Input;
        if (input.MouseDelta != Vector2.Zero || input.MouseWheel != Vector2.Zero || input.GetMouseButtonDown(MouseButton.Left) ||
            input.GetMouseButtonDown(MouseButton.Right))
        {
            Hide();
        }
        if (m_ui.Events.TextEntryActive || (KeyCapture.IsAlive() && KeyCapture!.IsActiveAndEnabled))
        {
            // What is held now belongs to the field or the capture, and steps nothing once they let go.
            m_held = Held(input, out _);
            m_heldFor = 0f;
            return;
        }

        var step = ReadDirection(input);
        if (step is Direction.Left or Direction.Right && SidewaysOwner.IsAlive() && SidewaysOwner!.IsActiveAndEnabled) step = Direction.None;
        bool tab = input.GetKeyDown(Key.Tab);
        bool back = tab && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        bool submit = input.GetKeyDown(SubmitKey) || input.GetKeyDown(SubmitAltKey) || input.Gamepad.GetButtonDown(SubmitButton);
        if (step == Direction.None && !tab && !submit)
        {
            if (m_keyMode) KeepFocusOnScreen();
            return;
        }

        Gather();
        if (m_candidates.Count == 0) return;
        m_handledFrame = m_engine.Time.FrameCount;
        int current = IndexOf(m_focused);
        if (!FocusVisible || current < 0)
        {
            Focus(Default());
            return;
        }
        if (submit)
        {
            m_ui.Events.Submit(m_candidates[current].Selectable.GameObject);
            return;
        }
        if (tab)
        {
            Focus(m_candidates[InReadingOrder(current, back ? -1 : 1)].Selectable);
            return;
        }
        if (m_focused is Slider slider && Adjust(slider, step)) return;
        if (Nearest(current, step) is { } next) Focus(next);
    }

    /// <summary>The direction to step this frame: on a press, or again and again while held past the delay.</summary>
    private Direction ReadDirection(InputSystem input)
    {
        var pad = input.Gamepad;
        var pressed =
            input.GetKeyDown(Key.Up) || pad.GetButtonDown(GamepadButton.DpadUp) ? Direction.Up :
            input.GetKeyDown(Key.Down) || pad.GetButtonDown(GamepadButton.DpadDown) ? Direction.Down :
            input.GetKeyDown(Key.Left) || pad.GetButtonDown(GamepadButton.DpadLeft) ? Direction.Left :
            input.GetKeyDown(Key.Right) || pad.GetButtonDown(GamepadButton.DpadRight) ? Direction.Right : Direction.None;
        var held = Held(input, out bool byStick);
        if (pressed != Direction.None)
        {
            m_held = held;
            m_heldFor = 0f;
            return pressed;
        }
        if (held != m_held)
        {
            // A stick pushed over the threshold steps at once; a key steps on its press only.
            m_held = held;
            m_heldFor = 0f;
            return byStick ? held : Direction.None;
        }
        if (held == Direction.None) return Direction.None;
        m_heldFor += m_engine.Time.UnscaledDeltaTime;
        if (m_heldFor < RepeatDelay) return Direction.None;
        m_heldFor -= RepeatInterval;
        return held;
    }

    private static Direction Held(InputSystem input, out bool byStick)
    {
        var pad = input.Gamepad;
        byStick = false;
        if (input.GetKey(Key.Up) || pad.GetButton(GamepadButton.DpadUp)) return Direction.Up;
        if (input.GetKey(Key.Down) || pad.GetButton(GamepadButton.DpadDown)) return Direction.Down;
        if (input.GetKey(Key.Left) || pad.GetButton(GamepadButton.DpadLeft)) return Direction.Left;
        if (input.GetKey(Key.Right) || pad.GetButton(GamepadButton.DpadRight)) return Direction.Right;
        float x = pad.Connected ? pad.GetAxis(GamepadAxis.LeftX) : 0f;
        float y = pad.Connected ? pad.GetAxis(GamepadAxis.LeftY) : 0f;
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold) return Direction.None;
        byStick = true;
        return MathF.Abs(y) >= MathF.Abs(x) ? (y > 0f ? Direction.Up : Direction.Down) : (x > 0f ? Direction.Right : Direction.Left);
    }

    /// <summary>
    /// Once the player works the menus with keys, a focus that lost its widget (hidden, covered, the page changed) moves
    /// to the topmost panel's first widget, and a menu that comes up later (the pause menu, the result) shows it at once.
    /// </summary>
    private void KeepFocusOnScreen()
    {
        Gather();
        if (m_candidates.Count == 0)
        {
            SetFocus(null);
            return;
        }
        int current = IndexOf(m_focused);
        if (current >= 0)
        {
            m_focusedAt = m_candidates[current].Box.Center;
            m_focusedPanel = PanelOf(m_candidates[current]);
            return;
        }
        // A widget that went out of use where it stands (an option just chosen) hands the focus to its neighbour;
        // a new page or a dialog starts on its own first widget.
        bool stays = m_focused.IsAlive() && m_focused!.GameObject.ActiveInHierarchy && PanelOf(m_candidates[0]) == m_focusedPanel;
        SetFocus(stays ? NearestTo(m_focusedAt) : Default());
    }

    private NavigationPanel? PanelOf(in Candidate candidate) => m_ui.Nodes[candidate.PanelNode].Rect.GetComponent<NavigationPanel>();

    private void SetFocus(Selectable? selectable)
    {
        if (m_focused.IsAlive()) m_focused!.NavigationFocused = false;
        m_focused = selectable;
        if (selectable is null) return;
        selectable.NavigationFocused = true;
        ScrollIntoView(selectable);
    }

    private static void ScrollIntoView(Selectable selectable)
    {
        var rect = selectable.RectTransform;
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll) scroll.ScrollIntoView(rect);
        }
    }

    /// <summary>Every widget that may take the focus now, from the topmost panel only.</summary>
    private void Gather()
    {
        m_candidates.Clear();
        var nodes = m_ui.Nodes;
        int top = -1;
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Rect.Selectable is null || !TryCandidate(i, out var candidate)) continue;
            if (candidate.PanelNode > top)
            {
                top = candidate.PanelNode;
                m_candidates.Clear();
            }
            else if (candidate.PanelNode < top)
            {
                continue;
            }
            m_candidates.Add(candidate);
        }
    }

    private bool TryCandidate(int index, out Candidate candidate)
    {
        candidate = default;
        var nodes = m_ui.Nodes;
        var node = nodes[index];
        var selectable = node.Rect.Selectable;
        if (selectable is null || !node.Interactable || node.Alpha < 0.05f || !selectable.IsInteractable()) return false;
        var box = UiSystem.ScreenBounds(node.Rect.Rect, node.ToScreen);
        if (box.Width < 1f || box.Height < 1f) return false;
        var centre = box.Center;
        var screen = m_ui.ScreenSize;
        // Off the screen, or clipped away by a mask that no scroll view can bring it back into.
        if (centre.X < 0f || centre.Y < 0f || centre.X > screen.X || centre.Y > screen.Y) return false;
        bool scrolls = InScrollView(node.Rect);
        if (!scrolls && node.ClipIndex >= 0 && !m_ui.ClipRects[node.ClipIndex].Contains(centre)) return false;
        int panelNode = PanelNode(index);
        if (panelNode < 0 || Covered(index, centre)) return false;
        candidate = new Candidate(selectable, box, panelNode, index);
        return true;
    }

    private static bool InScrollView(RectTransform rect)
    {
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    /// <summary>The node of the nearest enabled panel above the widget (or on it); −1 when it is in none.</summary>
    private int PanelNode(int index)
    {
        var nodes = m_ui.Nodes;
        var panel = (Transform?)null;
        for (var t = nodes[index].Rect.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<NavigationPanel>() is { Enabled: true })
            {
                panel = t;
                break;
            }
        }
        if (panel is null) return -1;
        // A panel's node is drawn before everything inside it.
        for (int i = index; i >= 0; i--)
        {
            if (nodes[i].Rect.Transform == panel) return i;
        }
        return -1;
    }

    /// <summary>Something drawn later that stops the pointer lies over the widget's middle (a dialog over a menu).</summary>
    private bool Covered(int index, Vector2 centre)
    {
        var nodes = m_ui.Nodes;
        var own = nodes[index].Rect.Transform;
        var clips = m_ui.ClipRects;
        for (int i = index + 1; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Graphic is not { RaycastTarget: true } || !n.BlocksRaycasts || n.Alpha < 0.05f) continue;
            if (IsInside(n.Rect.Transform, own)) continue;
            if (n.ClipIndex >= 0 && !clips[n.ClipIndex].Contains(centre)) continue;
            if (n.ContainsScreenPoint(centre)) return true;
        }
        return false;
    }

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    private int IndexOf(Selectable? selectable)
    {
        if (selectable is null) return -1;
        for (int i = 0; i < m_candidates.Count; i++)
        {
            if (m_candidates[i].Selectable == selectable) return i;
        }
        return -1;
    }

    /// <summary>
    /// The panel's own first widget when it can take the focus; when it cannot (a chosen tab, a hidden button), the
    /// widget nearest to where it stands; else the panel's top-left widget.
    /// </summary>
    private Selectable Default()
    {
        var panel = m_ui.Nodes[m_candidates[0].PanelNode].Rect.GetComponent<NavigationPanel>();
        if (panel?.First is { } first && first.IsAlive())
        {
            if (IndexOf(first) >= 0) return first;
            var box = first.RectTransform;
            if (box.Canvas is { } canvas && canvas.TryCanvasToScreen(Vector2.Transform(box.Rect.Center, box.LocalToCanvas), out var at)) return NearestTo(at);
        }
        int best = 0;
        for (int i = 1; i < m_candidates.Count; i++)
        {
            if (ReadingOrder(m_candidates[i], m_candidates[best]) < 0) best = i;
        }
        return m_candidates[best].Selectable;
    }

    private Selectable NearestTo(Vector2 point)
    {
        int best = 0;
        for (int i = 1; i < m_candidates.Count; i++)
        {
            if (Vector2.DistanceSquared(m_candidates[i].Box.Center, point) < Vector2.DistanceSquared(m_candidates[best].Box.Center, point)) best = i;
        }
        return m_candidates[best].Selectable;
    }

    /// <summary>The next (or previous) widget in reading order, from the last back to the first.</summary>
    private int InReadingOrder(int current, int way)
    {
        var from = m_candidates[current];
        int best = -1, wrap = current;
        for (int i = 0; i < m_candidates.Count; i++)
        {
            if (i == current) continue;
            var c = m_candidates[i];
            int order = ReadingOrder(c, from) * way;
            if (order > 0 && (best < 0 || ReadingOrder(c, m_candidates[best]) * way < 0)) best = i;
            // With nothing after it, the walk starts again at the other end.
            if (ReadingOrder(c, m_candidates[wrap]) * way < 0) wrap = i;
        }
        return best >= 0 ? best : wrap;
    }

    /// <summary>Rows from the top down, left to right along a row, draw order for a tie; negative when a comes first.</summary>
    private static int ReadingOrder(in Candidate a, in Candidate b)
    {
        int rowA = (int)MathF.Round(-a.Box.Center.Y / RowHeight), rowB = (int)MathF.Round(-b.Box.Center.Y / RowHeight);
        if (rowA != rowB) return rowA.CompareTo(rowB);
        int x = a.Box.Center.X.CompareTo(b.Box.Center.X);
        return x != 0 ? x : a.Node.CompareTo(b.Node);
    }

    /// <summary>
    /// The nearest widget in the direction: it must lie beyond the focused one's middle, and what lies in line (its
    /// extent overlapping across the way) wins over anything off to the side, however near.
    /// </summary>
    private Selectable? Nearest(int current, Direction direction)
    {
        var from = m_candidates[current].Box;
        var way = direction switch
        {
            Direction.Up => Vector2.UnitY,
            Direction.Down => -Vector2.UnitY,
            Direction.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        bool vertical = way.X == 0f;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < m_candidates.Count; i++)
        {
            if (i == current) continue;
            var box = m_candidates[i].Box;
            // Its near edge must lie past the focused widget's middle, unless it holds the focused one (a card and its button).
            float near = vertical ? (way.Y > 0f ? box.Y : -box.YMax) : (way.X > 0f ? box.X : -box.XMax);
            float middle = Vector2.Dot(from.Center, way);
            bool holds = box.X <= from.X && box.Y <= from.Y && box.XMax >= from.XMax && box.YMax >= from.YMax;
            if ((near <= middle - 0.5f && !holds) || Vector2.Dot(box.Center - from.Center, way) <= 0f) continue;
            float farEdge = vertical ? (way.Y > 0f ? from.YMax : -from.Y) : (way.X > 0f ? from.XMax : -from.X);
            float along = MathF.Max(0f, near - farEdge);
            float gap = vertical ? Gap(box.X, box.XMax, from.X, from.XMax) : Gap(box.Y, box.YMax, from.Y, from.YMax);
            float aside = vertical ? MathF.Abs(box.Center.X - from.Center.X) : MathF.Abs(box.Center.Y - from.Center.Y);
            float score = (gap > 0f ? OutOfLine : 0f) + along + gap * 3f + aside * 0.1f;
            if (score < bestScore)
            {
                bestScore = score;
                best = m_candidates[i].Selectable;
            }
        }
        return best;
    }

    /// <summary>Any widget in line comes before every widget off to the side.</summary>
    private const float OutOfLine = 1e6f;

    private static float Gap(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0f, MathF.Max(aMin - bMax, bMin - aMax));

    /// <summary>Left and right move a focused slider along a twentieth of its range (in whole steps, at least one, for whole numbers).</summary>
    private static bool Adjust(Slider slider, Direction direction)
    {
        bool horizontal = slider.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var up = horizontal ? Direction.Right : Direction.Up;
        var down = horizontal ? Direction.Left : Direction.Down;
        if (direction != up && direction != down) return false;
        float step = MathF.Abs(slider.MaxValue - slider.MinValue) / 20f;
        if (slider.WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        bool reverse = slider.Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        float sign = (direction == up) != reverse ? 1f : -1f;
        slider.Value += sign * step;
        return true;
    }

    private readonly record struct Candidate(Selectable Selectable, UiRect Box, int PanelNode, int Node);
}
