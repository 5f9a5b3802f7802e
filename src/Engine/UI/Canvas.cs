using System.Numerics;

namespace Lanecraft.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view in screen pixels, scaled from a reference resolution.</summary>
    ScreenSpace,

    /// <summary>A flat board in the world, placed by its object's transform and seen through a camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the screen; its UI units follow the reference resolution
/// (scaled by a blend of the width and height ratios, <see cref="MatchWidthOrHeight"/> 0 = width, 1 = height).
/// A world-space canvas is as big as its object's <see cref="RectTransform.SizeDelta"/> in UI units, each unit
/// one world unit before the object's scale. Canvases draw in rising <see cref="SortingOrder"/>, world-space
/// ones under every screen-space one. The object needs a <see cref="RectTransform"/>; one is added if missing.
/// </summary>
public sealed class Canvas : Component
{
    private RectTransform? m_rect;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    public int SortingOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>Scale with the screen size (true) or draw one UI unit per pixel (false).</summary>
    public bool ScaleWithScreenSize { get; set; } = true;

    /// <summary>How a screen of another shape than the reference is met (see <see cref="CanvasScaleMode"/>).</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>The camera a world-space canvas is seen through; the main camera when null.</summary>
    public Camera? WorldCamera { get; set; }

    public RectTransform RectTransform => m_rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True unless the canvas sits inside another enabled canvas (then it is drawn as part of that one).</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true }) return false;
            }
            return true;
        }
    }

    internal UiSystem Ui => Engine.UI;

    internal int AddOrder { get; set; }

    /// <summary>UI units to screen pixels for a screen-space canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace || !ScaleWithScreenSize) return 1f;
            var screen = Ui.ScreenSize;
            var reference = ReferenceResolution;
            if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
            if (ScaleMode == CanvasScaleMode.Expand) return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
            float logW = MathF.Log2(screen.X / reference.X);
            float logH = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>The size of the canvas's own box in UI units.</summary>
    internal Vector2 RootSize =>
        RenderMode == CanvasRenderMode.WorldSpace ? Vector2.Max(Vector2.Zero, RectTransform.SizeDelta) : Ui.ScreenSize / ScaleFactor;

    /// <summary>The camera a world-space canvas uses now.</summary>
    public Camera? ViewCamera => WorldCamera is { IsActiveAndEnabled: true } ? WorldCamera : Ui.MainCamera;

    protected internal override void OnCreate() => RectTransform.OwnCanvas = this;

    protected internal override void OnEnable()
    {
        RectTransform.OwnCanvas = this;
        Ui.AddCanvas(this);
    }

    protected internal override void OnDisable() => Ui.RemoveCanvas(this);

    /// <summary>From the canvas box's space (its pivot at 0) to screen pixels from the bottom-left.</summary>
    public bool TryCanvasToScreen(Vector2 canvasPoint, out Vector2 screen)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpace)
        {
            screen = canvasPoint * ScaleFactor + RectTransform.Pivot * Ui.ScreenSize;
            return true;
        }
        screen = default;
        var camera = ViewCamera;
        if (camera is null) return false;
        var world = Transform.TransformPoint(new Vector3(canvasPoint, 0f));
        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= camera.NearClipPlane * 0.5f) return false;
        screen = new Vector2(p.X, camera.PixelHeight - p.Y);
        return true;
    }

    /// <summary>From screen pixels (bottom-left origin) to the canvas box's space; false if the point misses the canvas.</summary>
    public bool TryScreenToCanvas(Vector2 screen, out Vector2 canvasPoint)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpace)
        {
            canvasPoint = (screen - RectTransform.Pivot * Ui.ScreenSize) / ScaleFactor;
            return true;
        }
        canvasPoint = default;
        var camera = ViewCamera;
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, camera.PixelHeight - screen.Y));
        var normal = Transform.Forward;
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float distance = Vector3.Dot(Transform.Position - ray.Origin, normal) / denom;
        if (distance <= 0f) return false;
        var local = Transform.InverseTransformPoint(ray.GetPoint(distance));
        canvasPoint = new Vector2(local.X, local.Y);
        return true;
    }
}
