using Lanecraft.Engine;

namespace Lanecraft.App;

/// <summary>
/// An engine set up the way the game runs it, on a data folder of its own: the folder taken for this run (see
/// <see cref="DataFolderLock"/>), logging to the folder with repeats folded, and the settings store. A folder that
/// cannot be written still plays: the log goes to standard error and progress lasts only until the game closes.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string PrefsFileName = "lanecraft.db";

    private readonly DataFolderLock m_lock;
    private readonly LogFile? m_log;
    private readonly LogRepeats m_repeats;
    private readonly TextWriter? m_console;
    private readonly LogLevel m_consoleLevel;

    /// <exception cref="DataFolderInUseException">Another running game has the folder.</exception>
    public GameSession(string dataDirectory, TextWriter? console = null, LogLevel consoleLevel = LogLevel.Warning)
    {
        DataDirectory = dataDirectory;
        m_lock = DataFolderLock.Acquire(dataDirectory);
        m_log = LogFile.TryOpen(dataDirectory, out string? logProblem);
        // Without a log file every line goes to standard error instead.
        m_console = m_log is null ? console ?? Console.Error : console;
        m_consoleLevel = m_log is null ? LogLevel.Debug : consoleLevel;
        m_repeats = new LogRepeats(WriteLine);
        Engine = new GameEngine();
        Engine.Log.AddSink(m_repeats.Write);
        if (logProblem is not null)
            Engine.Log.Warning($"Cannot write the log file in {dataDirectory} ({logProblem}); the log goes to standard error.");
        Prefs = PrefsStore.Open(Path.Combine(dataDirectory, PrefsFileName), Engine.Log);
        Engine.Prefs = Prefs;
        if (!Prefs.IsPersistent) Engine.Log.Warning(StorageWarning!);
        Host = new HeadlessHost(Engine);
        LocalOnline.Register(Engine);
    }

    /// <summary>With --server HOST:PORT the lobby plays on that server for this run (the stored choice stays as it was).</summary>
    public void UseServerOption(CommandLine line)
    {
        if (line.Get("server") is not { } server) return;
        if (!Game.Multiplayer.ServerAddress.TryParse(server, out var address, out string error))
            throw new CommandLineException($"Option --server needs HOST:PORT of a room service: {error}.");
        Engine.Resources.Register(Game.Multiplayer.OnlineConnection.RunServerResource, address);
    }

    public PrefsStore Prefs { get; }

    public string DataDirectory { get; }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    /// <summary>What the player must be told when nothing of this run can be kept or what was saved could not be read, or null.</summary>
    public string? StorageWarning => Prefs.IsPersistent ? Prefs.LostOnOpening : $"Progress will not be kept: the data folder {DataDirectory} cannot be written.";

    public void Dispose()
    {
        Engine.Dispose();
        Prefs.Dispose();
        m_repeats.Flush();
        m_log?.Dispose();
        m_lock.Dispose();
    }

    private void WriteLine(LogLevel level, string text)
    {
        m_log?.Write(level, text);
        if (m_console is not null && level >= m_consoleLevel) m_console.WriteLine($"{level.ToString().ToLowerInvariant()}: {text}");
    }
}
