using Microsoft.Data.Sqlite;

namespace Lanecraft.Engine;

/// <summary>Opens the preferences file the way it must be kept, and tells a damaged file from a busy or locked one.</summary>
internal static class PrefsDatabase
{
    private const int BusyTimeoutSeconds = 5;
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>Why the file at <paramref name="path"/> is plainly not a SQLite database, or null.</summary>
    public static string? ForeignContent(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // The store is made whole before it takes its name, so an empty one was emptied since; unless its
            // write-ahead log still holds everything, as after a kill before the first checkpoint.
            if (file.Length == 0) return new FileInfo(path + "-wal") is { Exists: true, Length: > 0 } ? null : "the file is empty";
            Span<byte> header = stackalloc byte[16];
            int read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            return read == header.Length && header.SequenceEqual("SQLite format 3\0"u8) ? null : "not a database";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // missing, or for the open to report
        }
    }

    /// <summary>
    /// An open connection in write-ahead-log mode with full syncs: a set returns only once it is on disk. The
    /// problem is set when the file opened but failed its check.
    /// </summary>
    public static SqliteConnection Connect(string dataSource, out string? problem)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The file is closed for real on dispose, so a damaged one can be moved and a test folder deleted.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutSeconds * 1000}");
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            string? check = Execute(connection, "PRAGMA quick_check");
            problem = check == "ok" ? null : $"check failed: {check}";
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Makes a new, empty store at <paramref name="path"/> in one step: made beside it under another name, then
    /// renamed, so a kill half-way never leaves an empty file under the store's name. False when the folder
    /// cannot take it (the open that follows reports why).
    /// </summary>
    public static bool CreateFresh(string path)
    {
        string making = path + ".new";
        try
        {
            foreach (string suffix in new[] { "", "-wal", "-shm" }) File.Delete(making + suffix);
            using (var connection = Connect(making, out _)) { }
            File.Move(making, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            try
            {
                File.Delete(making);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be written has nothing of ours to clean.
            }
            return false;
        }
    }

    /// <summary>Whether the failure means the file itself is bad (as opposed to busy, locked or unwritable).</summary>
    public static bool MeansDamaged(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase or SqliteError;

    private static string? Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }
}
