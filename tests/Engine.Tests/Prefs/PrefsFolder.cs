/*
 * Gives a test its own path under the temp folder, opens stores there and collects what they log.
 * The constructor only works out paths, so the folder appears when a store or a test creates it,
 * and Dispose deletes the whole tree. Stores and raw connections must be closed before that.
 */
using Microsoft.Data.Sqlite;

namespace Lanecraft.Engine.Tests.Prefs;

/// <summary>A throwaway folder for one test's preferences file, with the store's log captured.</summary>
public sealed class PrefsFolder : IDisposable
{
    /// <summary>
    /// Guarded by its own lock in the sink, ClearLog and Lines, so logging from another thread
    /// cannot disturb a read.
    /// </summary>
    private readonly List<(LogLevel Level, string Text)> m_lines = new();

    public PrefsFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "lanecraft-prefs-" + Guid.NewGuid().ToString("N"));
        StorePath = Path.Combine(Root, "saves", "prefs.db");
        Log = new Logger();
        Log.AddSink((level, text) =>
        {
            lock (m_lines) m_lines.Add((level, text));
        });
    }

    public string Root { get; }

    public string StorePath { get; }

    public string KeyPath => StorePath + ".key";

    public Logger Log { get; }

    public List<string> Warnings => Lines(LogLevel.Warning);

    public List<string> Errors => Lines(LogLevel.Error);

    public PrefsStore Open() => PrefsStore.Open(StorePath, Log);

    public void ClearLog()
    {
        lock (m_lines) m_lines.Clear();
    }

    /// <summary>A connection straight to the file, to look at or edit it behind the store's back.</summary>
    public SqliteConnection Raw()
    {
        // Without pooling, closing the connection releases the file, which can then be moved or
        // deleted. The folder must already exist, as SQLite does not create it.
        var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Returns the first column of the first row as text, or null when the statement yields no row.
    /// </summary>
    public static string? Scalar(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command.ExecuteScalar()?.ToString();
    }

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }

    private List<string> Lines(LogLevel level)
    {
        // ToList copies inside the lock, so callers hold a snapshot that later logging does not
        // change.
        lock (m_lines) return m_lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }
}
