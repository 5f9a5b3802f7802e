using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Lanecraft.App;

/// <summary>
/// A child process of the online-play scenario (the server or a game): started with its output read line by
/// line, its errors kept in a file, commands written to its input, and ended for sure when disposed.
/// </summary>
public sealed class OnlineChild : IDisposable
{
    private readonly Process m_process;
    private readonly BlockingCollection<string> m_lines = new();
    private readonly StreamWriter m_errors;

    private readonly bool m_endsWithInput;

    private OnlineChild(string name, Process process, string errorFile, bool endsWithInput)
    {
        Name = name;
        m_endsWithInput = endsWithInput;
        m_process = process;
        m_errors = new StreamWriter(errorFile) { AutoFlush = true };
        ErrorFile = errorFile;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) m_lines.CompleteAdding();
            else m_lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (m_errors) m_errors.WriteLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }

    /// <summary>Where the child's error output goes.</summary>
    public string ErrorFile { get; }

    public bool HasExited => m_process.HasExited;

    /// <summary>
    /// Starts a program; when it is a .dll it runs under the dotnet host that runs this process. A program that ends
    /// when its input closes is given a moment to do so when disposed; any other is killed at once.
    /// </summary>
    public static OnlineChild Start(string name, string program, IEnumerable<string> arguments, string errorFile, bool endsWithInput)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            info.FileName = Environment.ProcessPath ?? "dotnet";
            info.ArgumentList.Add(program);
        }
        else
        {
            info.FileName = program;
        }
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        return new OnlineChild(name, process, errorFile, endsWithInput);
    }

    /// <summary>This game's own executable (or its .dll when it runs under dotnet), to start more players of it.</summary>
    public static string GameProgram()
    {
        string? path = Environment.ProcessPath;
        if (path is not null && Path.GetFileNameWithoutExtension(path) == "lanecraft") return path;
        return Path.Combine(AppContext.BaseDirectory, "lanecraft.dll");
    }

    /// <summary>The room-service executable built beside the game.</summary>
    public static string ServerProgram()
    {
        string host = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "lanecraft-server.exe" : "lanecraft-server");
        return File.Exists(host) ? host : Path.Combine(AppContext.BaseDirectory, "lanecraft-server.dll");
    }

    public void Send(string command)
    {
        if (m_process.HasExited) throw new InvalidOperationException($"{Name} has exited");
        m_process.StandardInput.WriteLine(command);
        m_process.StandardInput.Flush();
    }

    /// <summary>The next output line that satisfies the test, within the time; null when none came (lines before it are dropped).</summary>
    public string? WaitLine(Func<string, bool> wanted, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (true)
        {
            var left = end - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return null;
            try
            {
                if (!m_lines.TryTake(out var line, left)) return null;
                if (wanted(line)) return line;
            }
            catch (InvalidOperationException)
            {
                return null; // the output ended
            }
        }
    }

    /// <summary>The next JSON event of that name from a game child, within the time.</summary>
    public JsonElement? WaitEvent(string name, TimeSpan timeout)
    {
        string? line = WaitLine(l => l.StartsWith('{') && l.Contains($"\"event\":\"{name}\"", StringComparison.Ordinal)
                                      || l.Contains("\"event\":\"error\"", StringComparison.Ordinal), timeout);
        if (line is null) return null;
        var json = JsonDocument.Parse(line).RootElement.Clone();
        if (json.GetProperty("event").GetString() == "error") throw new InvalidOperationException($"{Name}: {json.GetProperty("message").GetString()}");
        return json;
    }

    /// <summary>Sends a command and waits for its answer.</summary>
    public JsonElement Ask(string command, string answer, TimeSpan timeout)
    {
        Send(command);
        return WaitEvent(answer, timeout) ?? throw new InvalidOperationException($"{Name} did not answer \"{command}\" within {timeout.TotalSeconds:0} s");
    }

    /// <summary>Asks it to end, then ends it for sure.</summary>
    public void Dispose()
    {
        try
        {
            if (!m_process.HasExited)
            {
                try
                {
                    m_process.StandardInput.Close();
                }
                catch (IOException)
                {
                }
                if (!m_endsWithInput || !m_process.WaitForExit(3000)) m_process.Kill(entireProcessTree: true);
            }
            m_process.WaitForExit(3000);
        }
        catch (InvalidOperationException)
        {
        }
        m_process.Dispose();
        lock (m_errors) m_errors.Dispose();
    }
}
