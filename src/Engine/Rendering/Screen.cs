namespace Lanecraft.Engine;

/// <summary>
/// The window as the game sees it: its size in pixels, the display's native size, full screen, and the
/// resolution the 3D view is rendered at (a lower one is scaled up, which costs far less in software GL).
/// </summary>
public sealed class Screen
{
    private float m_renderScale = 1f;

    /// <summary>Window size in pixels; the window host keeps it current.</summary>
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>The display's own resolution.</summary>
    public int NativeWidth { get; set; } = 1920;

    public int NativeHeight { get; set; } = 1080;

    public bool FullScreen { get; set; }

    /// <summary>A screenshot was asked for and the window has not taken it yet.</summary>
    public bool ScreenshotRequested { get; private set; }

    /// <summary>Asks the window to save the next frame to the player's pictures folder.</summary>
    public void RequestScreenshot() => ScreenshotRequested = true;

    /// <summary>The window takes the request: true once per request.</summary>
    public bool TakeScreenshotRequest()
    {
        bool requested = ScreenshotRequested;
        ScreenshotRequested = false;
        return requested;
    }

    /// <summary>The 3D view is drawn at this fraction of the window size (0.25 to 1) and scaled up.</summary>
    public float RenderScale
    {
        get => m_renderScale;
        set => m_renderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.25f, 1f);
    }

    /// <summary>A render scale given for this run (on the command line): the game's resolution requests leave it be.</summary>
    public bool RenderScalePinned { get; private set; }

    /// <summary>Sets the render scale for the rest of the run, whatever the resolution setting asks.</summary>
    public void PinRenderScale(float scale)
    {
        RenderScale = scale;
        RenderScalePinned = true;
    }

    public int RenderWidth => Math.Max(1, (int)(Width * RenderScale));

    public int RenderHeight => Math.Max(1, (int)(Height * RenderScale));

    /// <summary>
    /// The game's resolution request. On the desktop the window belongs to the player, so the request sets the
    /// render scale (width over the native width) and leaves the window's size and full-screen state to the
    /// player's setting (F11). A pinned render scale stays as it is.
    /// </summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (RenderScalePinned || width <= 0 || height <= 0 || NativeWidth <= 0) return;
        RenderScale = (float)width / NativeWidth;
    }
}
