using System.Globalization;
using System.Text;
using Lanecraft.Engine;

namespace Lanecraft.App;

/// <summary>
/// Writes the engine's log lines to lanecraft.log in the data folder, flushed line by line. The file is kept under
/// a size cap: past it, the file moves to lanecraft.log.1 (replacing the one before) and a fresh one starts, so the
/// log never takes more than twice the cap.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "lanecraft.log";
    public const long DefaultCap = 4L * 1024 * 1024;

    private readonly long m_cap;
    private readonly object m_gate = new();
    private FileStream m_stream;
    private StreamWriter m_writer;

    private LogFile(string path, long cap)
    {
        Path = path;
        m_cap = cap;
        (m_stream, m_writer) = Open(path);
        if (m_stream.Length >= cap) Rotate();
    }

    public string Path { get; }

    /// <summary>The log file of the folder, or null with the reason when it cannot be written (a read-only folder).</summary>
    public static LogFile? TryOpen(string dataDirectory, out string? problem, long cap = DefaultCap)
    {
        try
        {
            problem = null;
            return new LogFile(System.IO.Path.Combine(dataDirectory, FileName), cap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public static string Format(LogLevel level, string text) =>
        string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level,-7} {text}");

    public void Write(LogLevel level, string text)
    {
        lock (m_gate)
        {
            try
            {
                m_writer.WriteLine(Format(level, text));
                if (m_stream.Length >= m_cap) Rotate();
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the line is lost.
            }
        }
    }

    public void Dispose()
    {
        lock (m_gate) m_writer.Dispose();
    }

    private void Rotate()
    {
        m_writer.Dispose();
        File.Move(Path, Path + ".1", overwrite: true);
        (m_stream, m_writer) = Open(Path);
    }

    private static (FileStream, StreamWriter) Open(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return (stream, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
    }
}
