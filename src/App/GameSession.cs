using Lanecraft.Engine;

namespace Lanecraft.App;

/// <summary>An engine set up the way the game runs it: logging to the data folder and the game's content registered.</summary>
public sealed class GameSession : IDisposable
{
    private readonly LogFile m_log;

    public GameSession(string dataDirectory, TextWriter? console = null, LogLevel consoleLevel = LogLevel.Warning)
    {
        DataDirectory = dataDirectory;
        m_log = new LogFile(dataDirectory);
        Engine = new GameEngine();
        Engine.Log.AddSink(m_log.Write);
        if (console is not null)
        {
            Engine.Log.AddSink((level, text) =>
            {
                if (level >= consoleLevel) console.WriteLine($"{level.ToString().ToLowerInvariant()}: {text}");
            });
        }
        Host = new HeadlessHost(Engine);
    }

    public string DataDirectory { get; }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Engine.Dispose();
        m_log.Dispose();
    }
}
