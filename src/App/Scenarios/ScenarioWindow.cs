using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.UI;
using Lanecraft.Engine.Raylib.Window;

namespace Lanecraft.App;

/// <summary>The window a scripted run draws its frames in, widgets over the scene, when it is asked for one.</summary>
public sealed class ScenarioWindow : IDisposable
{
    private readonly UiRenderer? m_widgets;

    public ScenarioWindow(GameEngine engine, bool open, int width = 1280, int height = 720)
    {
        if (!open) return;
        Host = new WindowHost(engine, new WindowOptions { Audio = false, Width = width, Height = height });
        m_widgets = new UiRenderer(engine) { RenderTargets = Host.Renderer.Textures };
        Host.DrawOverlay = m_widgets.Draw;
    }

    /// <summary>The window, or null for a run without one.</summary>
    public WindowHost? Host { get; }

    public void Dispose()
    {
        m_widgets?.Dispose();
        Host?.Dispose();
    }
}
