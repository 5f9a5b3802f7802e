using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace Lanecraft.Engine;

/// <summary>
/// Settings and progress anyone may read in the file: typed values by name, written straight through on every
/// set and read from the file every time. Main thread only. A text may also be given for this run only
/// (<see cref="SetStringForRun"/>, the command line's choices): it reads in place of the stored one and is never
/// written, until the game sets that value itself.
/// </summary>
public sealed class PlainPrefs : IPrefs
{
    private readonly PrefsTable m_table;
    private readonly Dictionary<string, string> m_forRun = new(StringComparer.Ordinal);

    internal PlainPrefs(PrefsTable table) => m_table = table;

    public int GetInt(string key, int defaultValue = 0)
    {
        using var row = Find(key, PrefsValueType.Int);
        if (!Holds(row, typeof(long))) return defaultValue;
        long value = row.GetInt64(1);
        return value is >= int.MinValue and <= int.MaxValue ? (int)value : defaultValue;
    }

    public void SetInt(string key, int value) => m_table.Write(Checked(key), PrefsValueType.Int, (long)value);

    public float GetFloat(string key, float defaultValue = 0f)
    {
        using var row = Find(key, PrefsValueType.Float);
        if (row is null) return defaultValue;
        // SQLite keeps no NaN: a float row without a value is one.
        if (row.IsDBNull(1)) return float.NaN;
        return Holds(row, typeof(double)) ? (float)row.GetDouble(1) : defaultValue;
    }

    public void SetFloat(string key, float value) =>
        m_table.Write(Checked(key), PrefsValueType.Float, float.IsNaN(value) ? DBNull.Value : (double)value);

    public string GetString(string key, string defaultValue = "")
    {
        if (m_forRun.Count > 0 && m_forRun.TryGetValue(Checked(key), out var forRun)) return forRun;
        using var row = Find(key, PrefsValueType.String);
        return Holds(row, typeof(string)) ? row.GetString(1) : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        m_forRun.Remove(Checked(key));
        m_table.Write(key, PrefsValueType.String, value);
    }

    /// <summary>A text that reads as <paramref name="key"/>'s value for this run, leaving the stored one as it is.</summary>
    public void SetStringForRun(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        m_forRun[Checked(key)] = value;
    }

    public bool GetBool(string key, bool defaultValue = false)
    {
        using var row = Find(key, PrefsValueType.Bool);
        return Holds(row, typeof(long)) ? row.GetInt64(1) != 0 : defaultValue;
    }

    public void SetBool(string key, bool value) => m_table.Write(Checked(key), PrefsValueType.Bool, value ? 1L : 0L);

    public bool HasKey(string key) => m_forRun.ContainsKey(Checked(key)) || m_table.Exists(key);

    public void DeleteKey(string key)
    {
        m_forRun.Remove(Checked(key));
        m_table.Delete(key);
    }

    public void DeleteAll()
    {
        m_forRun.Clear();
        m_table.DeleteAll();
    }

    /// <summary>The row of <paramref name="key"/> when it holds a <paramref name="type"/>; dispose it.</summary>
    private SqliteDataReader? Find(string key, PrefsValueType type)
    {
        var row = m_table.Find(Checked(key));
        if (row is null || PrefsTable.TypeOf(row) == type) return row;
        row.Dispose();
        return null;
    }

    /// <summary>Whether the value column holds a <paramref name="storage"/> (a hand-edited file may not).</summary>
    private static bool Holds([NotNullWhen(true)] SqliteDataReader? row, Type storage) =>
        row is not null && !row.IsDBNull(1) && row.GetFieldType(1) == storage;

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
