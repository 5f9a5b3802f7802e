using Lanecraft.Content.Scenes;
using Lanecraft.Engine;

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

    public ScenarioGame(ScenarioContext context, bool windowed, string? screenshot = null)
    {
        m_session = context.StartSession();
        m_services = SpineServices.Start(Engine, context.DataDirectory);
        m_window = new ScenarioWindow(Engine, windowed,
            context.Options.GetInt("width", 1280, min: 320, max: 7680), context.Options.GetInt("height", 720, min: 240, max: 4320));
        Steps = new ScenarioSteps(Engine, m_session.Host, m_window.Host, screenshot);
    }

    public GameEngine Engine => m_session.Engine;

    public ScenarioSteps Steps { get; }

    public void Dispose()
    {
        m_window.Dispose();
        m_services.Dispose();
        m_session.Dispose();
    }
}
