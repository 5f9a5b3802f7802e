using System.Globalization;
using Lanecraft.Engine;

namespace Lanecraft.App;

/// <summary>Writes the engine's log lines to lanecraft.log in the data folder, flushed line by line.</summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter m_writer;

    public LogFile(string dataDirectory)
    {
        Path = System.IO.Path.Combine(dataDirectory, "lanecraft.log");
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        m_writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string text)
    {
        lock (m_writer)
        {
            m_writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level,-7} {text}"));
        }
    }

    public void Dispose()
    {
        lock (m_writer) m_writer.Dispose();
    }
}
