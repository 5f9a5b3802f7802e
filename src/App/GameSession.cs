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
        Prefs = PrefsStore.Open(Path.Combine(dataDirectory, PrefsFileName), Engine.Log);
        Engine.Prefs = Prefs;
        Host = new HeadlessHost(Engine);
        LocalOnline.Register(Engine);
    }

    public const string PrefsFileName = "lanecraft.db";

    /// <summary>Stores --server HOST:PORT, when given, as the server the lobby plays on.</summary>
    public void UseServerOption(CommandLine line)
    {
        if (line.Get("server") is not { } server) return;
        if (!Game.Multiplayer.OnlineConnection.StoreServer(Prefs, server, out string error))
            throw new CommandLineException($"Option --server needs HOST:PORT of a room service: {error}.");
    }

    public PrefsStore Prefs { get; }

    public string DataDirectory { get; }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Engine.Dispose();
        Prefs.Dispose();
        m_log.Dispose();
    }
}
