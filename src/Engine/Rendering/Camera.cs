using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// A view into the world along its object's forward (+Z). The main camera is the enabled camera on an active
/// object tagged "MainCamera". Screen points are in pixels from the top-left corner.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.45f, 0.62f, 0.85f);

    /// <summary>Cameras draw in rising depth order; a higher one draws over a lower one.</summary>
    public float Depth { get; set; }

    /// <summary>Where the camera draws instead of the screen, when set.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>The size of what the camera draws into, set by the renderer each frame (the window or the target).</summary>
    public int PixelWidth { get; set; } = 1280;

    public int PixelHeight { get; set; } = 720;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>
    /// The layers this camera draws, a bit per layer (all of them unless set). An object on a layer left out is not
    /// drawn, and neither is anything below it (a car's parts go with the car's own layer).
    /// </summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Whether this camera draws the object: its layer and the layers of all the objects above it are in the mask.</summary>
    public bool Draws(GameObject go)
    {
        if (CullingMask == ~0) return true;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if ((CullingMask & (1 << (t.GameObject.Layer & 31))) == 0) return false;
        }
        return true;
    }

    /// <summary>Draws the sky behind the scene; a camera drawn over another one usually leaves it off.</summary>
    public bool DrawSky { get; set; } = true;

    /// <summary>A one-off render asked for by <see cref="Render"/>, not yet done.</summary>
    public bool HasPendingRender { get; private set; }

    public RenderTarget? PendingRenderTarget { get; private set; }

    /// <summary>
    /// Renders this camera once into its current <see cref="TargetTexture"/> when the frame is drawn, even if the
    /// camera is disabled (a menu backdrop takes a still of the city this way).
    /// </summary>
    public void Render()
    {
        HasPendingRender = true;
        PendingRenderTarget = TargetTexture;
    }

    /// <summary>Hands the pending one-off render to the renderer and clears it.</summary>
    public RenderTarget? TakePendingRender()
    {
        var target = PendingRenderTarget;
        HasPendingRender = false;
        PendingRenderTarget = null;
        return target;
    }

    /// <summary>The main camera of the engine's live scenes, or null.</summary>
    public static Camera? Main(GameEngine engine)
    {
        var go = engine.FindWithTag(MainCameraTag);
        if (go is null) return null;
        var cam = go.GetComponent<Camera>();
        return cam is { Enabled: true } ? cam : null;
    }

    /// <summary>A world point as a screen point (x, y in pixels from the top left) and its distance along the view (z); z ≤ 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        // Undo the object's scale so a scaled camera object does not warp the view.
        var scale = Transform.LossyScale;
        local *= scale;
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float tanHalf = MathF.Tan(FieldOfView * Maths.Deg2Rad * 0.5f);
        float ndcX = local.X / (z * tanHalf * Aspect);
        float ndcY = local.Y / (z * tanHalf);
        return new Vector3((ndcX * 0.5f + 0.5f) * PixelWidth, (0.5f - ndcY * 0.5f) * PixelHeight, local.Z);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float tanHalf = MathF.Tan(FieldOfView * Maths.Deg2Rad * 0.5f);
        float ndcX = screen.X / PixelWidth * 2f - 1f;
        float ndcY = 1f - screen.Y / PixelHeight * 2f;
        var dir = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        return new Ray(Transform.Position, Vector3.Normalize(Transform.TransformDirection(dir)));
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>An offscreen image a camera can draw into (menu backdrops, mirrors). The renderer owns the GPU side.</summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The GPU memory is freed; the object stays usable and is filled again on the next draw.</summary>
    public bool Released { get; private set; }

    public void Release() => Released = true;

    /// <summary>Called by the renderer when it fills the target again.</summary>
    public void Reacquire() => Released = false;
}
