using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Platform.Ads.House;

namespace Lanecraft.App;

/// <summary>
/// The game a scripted run plays through its real menus: a session on the run's data folder, the spine's outside
/// services, a window when asked for, and the player's hands.
/// </summary>
public sealed class ScenarioGame : IDisposable
{
    private readonly GameSession m_session;
    private readonly SpineServices m_services;
    private readonly ScenarioWindow m_window;

    /// <param name="ads">The house ad network's settings for a run that plays with ads; none leaves ads out.</param>
    public ScenarioGame(ScenarioContext context, bool windowed, string? screenshot = null, HouseAdSettings? ads = null, int width = 1280, int height = 720)
    {
        m_session = context.StartSession();
        m_services = SpineServices.Start(Engine, context.DataDirectory, ads);
        m_window = new ScenarioWindow(Engine, windowed, width, height);
        Steps = new ScenarioSteps(Engine, m_session.Host, m_window.Host, screenshot);
    }

    public GameEngine Engine => m_session.Engine;

    public ScenarioSteps Steps { get; }

    /// <summary>The run's ad network, or null without ads.</summary>
    public HouseAdNetwork? Ads => m_services.Ads;

    /// <summary>The window, or null for a run without one.</summary>
    public Lanecraft.Engine.Raylib.Window.WindowHost? Window => m_window.Host;

    /// <summary>The engine's clock stepped directly, for waiting out long spells without drawing them.</summary>
    public HeadlessHost Host => m_session.Host;

    public void Dispose()
    {
        m_window.Dispose();
        m_services.Dispose();
        m_session.Dispose();
    }
}
