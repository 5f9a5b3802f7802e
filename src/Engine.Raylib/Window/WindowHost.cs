using Lanecraft.Engine.Raylib.Audio;
using Lanecraft.Engine.Raylib.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Window;

/// <summary>
/// The window around an engine: opens it, runs the frame loop (measure the frame, poll input, step the engine,
/// which draws through <see cref="RaylibRenderer"/>), applies the screen and quality settings, and takes
/// screenshots (to the pictures folder when the game asks, or to a file). The game's keys switch full screen and ask for screenshots.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly GameEngine m_engine;
    private readonly RaylibAudio? m_audio;
    private int m_qualityVersion = -1;
    private int m_targetFrameRate = -1;
    private bool m_fullScreen;
    private string? m_screenshotPath;
    private bool m_playerScreenshot;
    private bool m_disposed;

    public WindowHost(GameEngine engine, WindowOptions options)
    {
        if (!DisplayCheck.HasDisplay(out string reason)) throw new InvalidOperationException(reason);
        m_engine = engine;
        // No multisampling here: anti-aliasing belongs to the 3D view's own buffer (see the renderer), so it follows the quality level.
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SoftwareRasteriserThreads.Limit();
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(640, 360);
        int monitor = GetCurrentMonitor();
        var screen = engine.Screen;
        screen.NativeWidth = Math.Max(GetMonitorWidth(monitor), options.Width);
        screen.NativeHeight = Math.Max(GetMonitorHeight(monitor), options.Height);
        screen.FullScreen = options.FullScreen;
        Renderer = new RaylibRenderer(engine);
        if (options.Audio) m_audio = RaylibAudio.TryStart(engine);
        engine.Draw = DrawFrame;
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>Called at the start of every frame, before the engine's own input hook (the widget input reads the devices here).</summary>
    public Action? PollInput { get; set; }

    /// <summary>Called after every camera drew, inside the same frame, in screen pixels (widgets, HUD).</summary>
    public Action? DrawOverlay { get; set; }

    /// <summary>Where F12 screenshots are written.</summary>
    public string ScreenshotFolder { get; set; } = PicturesFolder.Resolve();

    /// <summary>The path of the last screenshot written, or null.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>After a screenshot the player asked for (F12): whether it was saved, and its path or what went wrong.</summary>
    public event Action<bool, string>? PlayerScreenshotTaken;

    /// <summary>Plays until the window is closed or the game quits.</summary>
    public void Run()
    {
        while (!WindowShouldClose() && !m_engine.QuitRequested)
        {
            float dt = GetFrameTime();
            Frame(dt > 0f ? dt : 1f / 60f);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of fixed length (the same picture every run), unthrottled.</summary>
    public void RunFrames(int frames, float frameTime, string? screenshotOnLastFrame = null)
    {
        SetTargetFPS(0);
        m_targetFrameRate = 0;
        for (int i = 0; i < frames && !m_engine.QuitRequested; i++)
        {
            if (i == frames - 1 && screenshotOnLastFrame is not null) m_screenshotPath = screenshotOnLastFrame;
            Frame(frameTime, keepFrameRate: true);
        }
    }

    /// <summary>Saves the next drawn frame to <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => m_screenshotPath = Path.GetFullPath(path);

    private void Frame(float dt, bool keepFrameRate = false)
    {
        ApplySettings(keepFrameRate);
        if (m_engine.Screen.TakeScreenshotRequest())
        {
            m_screenshotPath = PicturesFolder.NextScreenshotPath(ScreenshotFolder, DateTime.Now);
            m_playerScreenshot = true;
        }
        PollInput?.Invoke();
        m_engine.Step(dt);
    }

    private void DrawFrame()
    {
        BeginDrawing();
        Renderer.DrawScene();
        DrawOverlay?.Invoke();
        if (m_screenshotPath is not null)
        {
            string? problem = SaveScreen(m_screenshotPath);
            if (m_playerScreenshot) PlayerScreenshotTaken?.Invoke(problem is null, problem ?? m_screenshotPath);
            m_screenshotPath = null;
            m_playerScreenshot = false;
        }
        EndDrawing();
    }

    /// <summary>Writes the frame drawn so far to <paramref name="path"/>; gives what went wrong, or null.</summary>
    private string? SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        string? problem = null;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (ExportImage(image, path)) LastScreenshot = path;
            else problem = "the picture could not be written to " + path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: {e.Message}";
        }
        finally
        {
            UnloadImage(image);
        }
        if (problem is null) m_engine.Log.Debug("Screenshot saved: " + path);
        else m_engine.Log.Warning("Could not save the screenshot: " + problem);
        return problem;
    }

    private void ApplySettings(bool keepFrameRate)
    {
        var screen = m_engine.Screen;
        if (screen.FullScreen != m_fullScreen)
        {
            ToggleBorderlessWindowed();
            m_fullScreen = screen.FullScreen;
        }
        screen.Width = GetScreenWidth();
        screen.Height = GetScreenHeight();
        var quality = m_engine.Quality;
        if (quality.Version != m_qualityVersion)
        {
            m_qualityVersion = quality.Version;
            if (quality.AntiAliasing > 0) Rlgl.EnableSmoothLines();
            else Rlgl.DisableSmoothLines();
        }
        if (!keepFrameRate && quality.TargetFrameRate != m_targetFrameRate)
        {
            m_targetFrameRate = quality.TargetFrameRate;
            SetTargetFPS(m_targetFrameRate);
        }
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        if (m_engine.Draw == DrawFrame) m_engine.Draw = null;
        m_audio?.Dispose();
        Renderer.Dispose();
        CloseWindow();
    }
}
