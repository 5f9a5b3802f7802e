namespace Lanecraft.Engine;

public enum LogLevel
{
    Debug,
    Warning,
    Error,
}

/// <summary>The one logger: lines go to every sink (console, log file, a test's capture).</summary>
public sealed class Logger
{
    private readonly List<Action<LogLevel, string>> m_sinks = new();

    /// <summary>The lowest level passed to sinks.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void AddSink(Action<LogLevel, string> sink) => m_sinks.Add(sink);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        for (int i = 0; i < m_sinks.Count; i++) m_sinks[i](level, message);
    }
}
