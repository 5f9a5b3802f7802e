using System.Numerics;

namespace Lanecraft.Engine.UI;

/// <summary>
/// The engine's UI: the live canvases, the screen size, the fonts, and the pointer event system. Each frame,
/// right after the devices are read, the boxes are laid out and pointer events go out; the drawing back end
/// lays them out again (game code may have moved things) and draws <see cref="Nodes"/> in order.
/// Screen points in the UI are pixels from the bottom-left corner of the window.
/// </summary>
public sealed class UiSystem
{
    private readonly GameEngine m_engine;
    private readonly List<Canvas> m_canvases = new();
    private readonly List<Canvas> m_ordered = new();
    private readonly List<UiNode> m_nodes = new();
    private readonly List<UiRect> m_clips = new();
    private Vector2 m_screenSize = new(1280f, 720f);
    private int m_addCounter;
    private Camera? m_mainCamera;
    private bool m_mainCameraFound;

    internal UiSystem(GameEngine engine)
    {
        m_engine = engine;
        Events = new EventSystem(this, engine);
        Navigation = new UiNavigator(this, engine);
    }

    /// <summary>The window's size in pixels; the host sets it every frame.</summary>
    public Vector2 ScreenSize
    {
        get => m_screenSize;
        set => m_screenSize = Vector2.Max(value, Vector2.One);
    }

    public UiFonts Fonts { get; } = new();

    public EventSystem Events { get; }

    /// <summary>The keyboard and gamepad focus.</summary>
    public UiNavigator Navigation { get; }

    /// <summary>The boxes of every live canvas in draw order, as of the last layout.</summary>
    public IReadOnlyList<UiNode> Nodes => m_nodes;

    /// <summary>Clip rectangles in screen pixels (bottom-left origin) that nodes refer to.</summary>
    public IReadOnlyList<UiRect> ClipRects => m_clips;

    /// <summary>The main camera, looked up once per layout and only when a world-space canvas asks (the search walks the scene).</summary>
    public Camera? MainCamera
    {
        get
        {
            if (!m_mainCameraFound)
            {
                m_mainCamera = Camera.Main(m_engine);
                m_mainCameraFound = true;
            }
            return m_mainCamera.IsAlive() && m_mainCamera!.IsActiveAndEnabled ? m_mainCamera : null;
        }
    }

    internal GameEngine Engine => m_engine;

    internal void AddCanvas(Canvas canvas)
    {
        if (!m_canvases.Contains(canvas)) m_canvases.Add(canvas);
        canvas.AddOrder = m_addCounter++;
    }

    internal void RemoveCanvas(Canvas canvas) => m_canvases.Remove(canvas);

    /// <summary>Runs in the input stage of every frame: layout, pointer events, then the keyboard and gamepad focus.</summary>
    internal void Update()
    {
        Layout();
        Events.Process();
        Navigation.Process();
    }

    /// <summary>Lays every canvas out into <see cref="Nodes"/>, world-space canvases first, then by sorting order.</summary>
    public void Layout()
    {
        m_nodes.Clear();
        m_clips.Clear();
        m_mainCameraFound = false;
        m_ordered.Clear();
        for (int i = 0; i < m_canvases.Count; i++)
        {
            var c = m_canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot) m_ordered.Add(c);
        }
        m_ordered.Sort(static (a, b) =>
        {
            int mode = (a.RenderMode == CanvasRenderMode.ScreenSpace).CompareTo(b.RenderMode == CanvasRenderMode.ScreenSpace);
            if (mode != 0) return mode;
            int order = a.SortingOrder.CompareTo(b.SortingOrder);
            return order != 0 ? order : a.AddOrder.CompareTo(b.AddOrder);
        });
        for (int i = 0; i < m_ordered.Count; i++)
        {
            var canvas = m_ordered[i];
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace && canvas.ViewCamera is null) continue;
            Walk(canvas, canvas.RectTransform, Matrix3x2.Identity, GroupState.Open, -1);
        }
    }

    private void Walk(Canvas canvas, RectTransform rt, Matrix3x2 toCanvas, GroupState group, int clip)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy) return;
        var cg = go.GetComponent<CanvasGroup>();
        if (cg is not null && cg.Enabled) group = cg.IgnoreParentGroups ? GroupState.Open.Combine(cg) : group.Combine(cg);

        if (go.GetComponent<LayoutGroup>() is { Enabled: true } arrange) arrange.Rebuild();
        if (!TryToScreen(canvas, rt, toCanvas, out var toScreen)) return;
        var graphic = go.GetComponent<Graphic>();
        if (graphic is not null && !graphic.Enabled) graphic = null;
        rt.Selectable?.ApplyTint(group.Interactable);
        m_nodes.Add(new UiNode(canvas, rt, graphic, toScreen, group, clip));

        if (go.GetComponent<RectMask>() is { Enabled: true })
        {
            var box = ScreenBounds(rt.Rect, toScreen);
            m_clips.Add(clip >= 0 ? m_clips[clip].Intersect(box) : box);
            clip = m_clips.Count - 1;
        }

        var t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is null) continue;
            Walk(canvas, child, child.LocalMatrix * toCanvas, group, clip);
        }
    }

    private static bool TryToScreen(Canvas canvas, RectTransform rt, Matrix3x2 toCanvas, out Matrix3x2 toScreen)
    {
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            float s = canvas.ScaleFactor;
            var offset = canvas.RectTransform.Pivot * canvas.Ui.ScreenSize;
            toScreen = toCanvas * Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(offset);
            return true;
        }
        // World space: the box is small against its distance, so a flat map through the projected pivot and
        // the projected box edges stands in for the perspective.
        toScreen = default;
        var size = rt.Rect.Size;
        float ex = MathF.Max(size.X, 1e-3f), ey = MathF.Max(size.Y, 1e-3f);
        if (!canvas.TryCanvasToScreen(Vector2.Transform(Vector2.Zero, toCanvas), out var o)) return false;
        if (!canvas.TryCanvasToScreen(Vector2.Transform(new Vector2(ex, 0f), toCanvas), out var px)) return false;
        if (!canvas.TryCanvasToScreen(Vector2.Transform(new Vector2(0f, ey), toCanvas), out var py)) return false;
        var ax = (px - o) / ex;
        var ay = (py - o) / ey;
        toScreen = new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, o.X, o.Y);
        return true;
    }

    internal static UiRect ScreenBounds(UiRect local, Matrix3x2 m)
    {
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        var c = Vector2.Transform(local.Max, m);
        var d = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
