using System.Buffers;
using System.Text.Json;
using Lanecraft.Engine;

namespace Lanecraft.Platform.Analytics;

/// <summary>
/// Appends analytics events to a file as one JSON object per line, each with its UTC time stamp. Every
/// line is flushed to the operating system as it is written, so a crash loses nothing already sent; a
/// torn last line left by an earlier crash is closed off before new lines follow. When the file cannot be
/// written the log says so once and keeps counting events in memory, so play is never stopped by it.
/// </summary>
public sealed class DesignEventLog : IDisposable
{
    private readonly Logger? m_log;
    private readonly TimeProvider m_clock;
    private readonly ArrayBufferWriter<byte> m_line = new(256);
    private readonly Utf8JsonWriter m_json;
    private FileStream? m_file;

    /// <summary>Opens (or creates) the file at <paramref name="filePath"/>; null keeps the events in memory only.</summary>
    public DesignEventLog(string? filePath, Logger? log = null, TimeProvider? clock = null)
    {
        m_log = log;
        m_clock = clock ?? TimeProvider.System;
        m_json = new Utf8JsonWriter(m_line);
        SessionId = Guid.NewGuid().ToString("D");
        FilePath = filePath;
        if (filePath is not null) m_file = OpenForAppend(filePath);
    }

    public string? FilePath { get; }

    /// <summary>Marks every line of this run, so runs can be told apart in one file.</summary>
    public string SessionId { get; }

    /// <summary>Raised after each event is written, on the thread that sent it.</summary>
    public event Action<AnalyticsEvent>? Written;

    /// <summary>Writes one event; callers on several threads (the ad network's reports) are taken one at a time.</summary>
    public void Write(AnalyticsEvent e)
    {
        lock (m_line) WriteLine(e);
    }

    private void WriteLine(AnalyticsEvent e)
    {
        if (m_file is not null)
        {
            m_line.Clear();
            m_json.Reset();
            m_json.WriteStartObject();
            m_json.WriteString("time", e.Time.UtcDateTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            m_json.WriteString("session", SessionId);
            m_json.WriteString("kind", e.Kind);
            if (e.EventId is not null) m_json.WriteString("event", e.EventId);
            if (e.Value is { } value) m_json.WriteNumber("value", value);
            m_json.WriteEndObject();
            m_json.Flush();
            try
            {
                m_file.Write(m_line.WrittenSpan);
                m_file.WriteByte((byte)'\n');
                m_file.Flush();
            }
            catch (IOException ex)
            {
                m_log?.Warning($"Analytics: cannot write {FilePath}: {ex.Message}; events are no longer saved.");
                m_file.Dispose();
                m_file = null;
            }
        }
        Written?.Invoke(e);
    }

    public DateTimeOffset Now => m_clock.GetUtcNow();

    public void Dispose()
    {
        lock (m_line)
        {
            m_json.Dispose();
            m_file?.Dispose();
            m_file = null;
        }
    }

    private FileStream? OpenForAppend(string filePath)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (dir is not null) Directory.CreateDirectory(dir);
            var file = new FileStream(filePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                bool torn = file.ReadByte() != '\n';
                file.Seek(0, SeekOrigin.End);
                if (torn) file.WriteByte((byte)'\n');
            }
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_log?.Warning($"Analytics: cannot open {filePath}: {ex.Message}; events are kept in memory only.");
            return null;
        }
    }
}
