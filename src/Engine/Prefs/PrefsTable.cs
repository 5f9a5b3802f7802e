/*
 * Keeps key/type/value rows in one SQLite table over a connection the caller supplies. The
 * constructor creates the table if needed, then compiles one command per operation; each method
 * only fills in parameters and runs its command. Callers such as SecurePrefs get a live row from
 * Find, check it with TypeOf, read the value and dispose the reader.
 */
using Microsoft.Data.Sqlite;

namespace Lanecraft.Engine;

/// <summary>
/// One table of named, typed values in the preferences file. Every command is prepared once and reused; every set
/// is its own committed transaction, so nothing waits in memory.
/// </summary>
internal sealed class PrefsTable : IDisposable
{
    private readonly SqliteCommand m_select;
    private readonly SqliteCommand m_exists;
    private readonly SqliteCommand m_upsert;
    private readonly SqliteCommand m_delete;
    private readonly SqliteCommand m_deleteAll;

    /// <param name="name">One of the store's own table names, never outside input.</param>
    public PrefsTable(SqliteConnection connection, string name)
    {
        // The table must exist before the commands below are prepared, since SQLite resolves table
        // names when it compiles a statement.
        using (var create = connection.CreateCommand())
        {
            // The value column has no declared type, so SQLite stores a blob, number or text as
            // given.
            create.CommandText =
                $"CREATE TABLE IF NOT EXISTS {name} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID";
            create.ExecuteNonQuery();
        }
        m_select = Prepare(connection, $"SELECT type, value FROM {name} WHERE key = $key", "$key");
        m_exists = Prepare(connection, $"SELECT 1 FROM {name} WHERE key = $key", "$key");
        // A second write to a key replaces its type too: an Int row overwritten as String has type
        // 3 afterwards.
        m_upsert = Prepare(connection,
            $"INSERT INTO {name} (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value",
            "$key", "$type", "$value");
        m_delete = Prepare(connection, $"DELETE FROM {name} WHERE key = $key", "$key");
        m_deleteAll = Prepare(connection, $"DELETE FROM {name}");
    }

    /// <summary>The row of <paramref name="key"/> (column 0 its type, column 1 its value), or null; dispose it.</summary>
    public SqliteDataReader? Find(string key)
    {
        // Parameters are set by position, in the order their names were passed to Prepare.
        m_select.Parameters[0].Value = key;
        // The command is shared, so the reader must be disposed before the next Find.
        var reader = m_select.ExecuteReader();
        if (reader.Read()) return reader;
        reader.Dispose();
        return null;
    }

    public static PrefsValueType TypeOf(SqliteDataReader row) => (PrefsValueType)row.GetInt64(0);

    public bool Exists(string key)
    {
        m_exists.Parameters[0].Value = key;
        // Selecting the constant 1 means a row whose value is NULL still counts as present.
        return m_exists.ExecuteScalar() is not null;
    }

    public void Write(string key, PrefsValueType type, object value)
    {
        m_upsert.Parameters[0].Value = key;
        m_upsert.Parameters[1].Value = (long)type;
        m_upsert.Parameters[2].Value = value;
        m_upsert.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        m_delete.Parameters[0].Value = key;
        // A missing key deletes zero rows and raises no error.
        m_delete.ExecuteNonQuery();
    }

    public void DeleteAll() => m_deleteAll.ExecuteNonQuery();

    /// <summary>
    /// Releases the commands only; the connection stays open for its owner.
    /// </summary>
    public void Dispose()
    {
        m_select.Dispose();
        m_exists.Dispose();
        m_upsert.Dispose();
        m_delete.Dispose();
        m_deleteAll.Dispose();
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (string parameter in parameters) command.Parameters.Add(new SqliteParameter(parameter, DBNull.Value));
        command.Prepare();
        return command;
    }
}
