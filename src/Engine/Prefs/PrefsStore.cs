using Microsoft.Data.Sqlite;

namespace Lanecraft.Engine;

/// <summary>
/// The one file that keeps settings and progress: plain and secure values side by side in a SQLite file, every
/// set committed to disk before it returns, so a kill at any moment loses nothing that was set. The key of the
/// secure values lives beside it in <c>FilePath + ".key"</c>. A damaged file is set aside and a fresh one
/// started, with a warning; opening never throws for a bad file.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    private const string InMemory = ":memory:";

    private readonly SqliteConnection m_connection;
    private readonly PrefsTable m_plainTable;
    private readonly PrefsTable m_secureTable;
    private bool m_disposed;

    private PrefsStore(string filePath, SqliteConnection connection, byte[] key, Logger log, bool persistent)
    {
        FilePath = filePath;
        IsPersistent = persistent;
        m_connection = connection;
        m_plainTable = new PrefsTable(connection, "plain_prefs");
        m_secureTable = new PrefsTable(connection, "secure_prefs");
        Plain = new PlainPrefs(m_plainTable);
        Secure = new SecurePrefs(m_secureTable, key, log);
    }

    public string FilePath { get; }

    /// <summary>False for a store that lives in memory because its file cannot be used: nothing set is kept.</summary>
    public bool IsPersistent { get; }

    /// <summary>What opening could not read of what was saved before, in words for the player, or null when nothing was lost.</summary>
    public string? LostOnOpening { get; private set; }

    public PlainPrefs Plain { get; }

    public SecurePrefs Secure { get; }

    /// <summary>
    /// Opens (or makes) the store at <paramref name="filePath"/>, creating its folder as needed. When the file
    /// cannot be used at all (a folder without write access), the store lives in memory for this run, with an
    /// error logged.
    /// </summary>
    public static PrefsStore Open(string filePath, Logger? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        log ??= new Logger();
        string path = Path.GetFullPath(filePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot create the preferences folder for {path}: {e.Message}");
        }
        var file = new FileInfo(path);
        byte[] key = PrefsKeyFile.LoadOrCreate(path + ".key", file.Exists && file.Length > 0, log, out bool keyLost);
        if (!file.Exists) PrefsDatabase.CreateFresh(path);

        string? problem = PrefsDatabase.ForeignContent(path);
        bool damaged = problem is not null;
        if (!damaged && TryOpen(path, path, key, log, out problem, out damaged) is { } store)
        {
            if (keyLost) store.LostOnOpening = "Your XP, gold and finished lessons could not be read (their key file was missing or damaged), so they start afresh.";
            return store;
        }
        if (damaged)
        {
            string? aside = PrefsAside.Move(path, "-wal", "-shm");
            if (aside is not null)
            {
                log.Warning($"Preferences file {path} is damaged ({problem}); moved it to {aside} and started a fresh one.");
                PrefsDatabase.CreateFresh(path);
                if (TryOpen(path, path, key, log, out problem, out _) is { } fresh)
                {
                    fresh.LostOnOpening = $"Your saved progress could not be read, so the game starts afresh. The old file is kept as {Path.GetFileName(aside)}.";
                    return fresh;
                }
            }
        }
        log.Error($"Preferences file {path} cannot be used ({problem}); settings and progress last only until the game closes.");
        return TryOpen(path, InMemory, key, log, out problem, out _)
            ?? throw new InvalidOperationException($"Cannot start preferences even in memory: {problem}");
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        m_plainTable.Dispose();
        m_secureTable.Dispose();
        Secure.Close();
        m_connection.Dispose();
    }

    private static PrefsStore? TryOpen(string path, string dataSource, byte[] key, Logger log, out string? problem, out bool damaged)
    {
        SqliteConnection? connection = null;
        try
        {
            connection = PrefsDatabase.Connect(dataSource, out problem);
            damaged = problem is not null;
            if (damaged)
            {
                connection.Dispose();
                return null;
            }
            return new PrefsStore(path, connection, key, log, persistent: dataSource != InMemory);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            problem = e.Message;
            damaged = PrefsDatabase.MeansDamaged(e);
            return null;
        }
    }
}
