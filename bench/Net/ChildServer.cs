using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Lanecraft.Bench.Net;

/// <summary>The bench's handle on the server child process: its port, CPU time and memory.</summary>
public sealed class ChildServer : IDisposable
{
    private readonly Process m_process;

    public ChildServer(string kind, string? logFile = null)
    {
        string self = Assembly.GetEntryAssembly()!.Location;
        bool viaHost = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet";
        var start = new ProcessStartInfo(viaHost ? Environment.ProcessPath! : Path.ChangeExtension(self, null))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (viaHost) start.ArgumentList.Add(self);
        start.ArgumentList.Add("serve");
        start.ArgumentList.Add(kind);
        if (logFile is not null) start.ArgumentList.Add(logFile);
        m_process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        string? line = m_process.StandardOutput.ReadLine();
        if (line is null || !line.StartsWith("PORT ", StringComparison.Ordinal)) throw new InvalidOperationException("The server said: " + line);
        var ports = line[5..].Split(' ');
        Port = int.Parse(ports[0], CultureInfo.InvariantCulture);
        ChatPort = int.Parse(ports[1], CultureInfo.InvariantCulture);
    }

    public int Port { get; }

    public int ChatPort { get; }

    /// <summary>The server's resident memory now and at its highest so far, without disturbing it.</summary>
    public (long Resident, long Peak) Memory() => ProcessMemory.Of(m_process.Id.ToString(CultureInfo.InvariantCulture));

    /// <summary>User plus system CPU seconds the server has used so far.</summary>
    public double CpuSeconds()
    {
        var fields = File.ReadAllText($"/proc/{m_process.Id}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // After the command name: state is field 0, utime field 11, stime field 12 (clock ticks of 1/100 s).
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    public (long Resident, long Managed, int Users, int Rooms) Stats()
    {
        m_process.StandardInput.WriteLine("stats");
        var parts = m_process.StandardOutput.ReadLine()!.Split(' ');
        return (long.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture),
            int.Parse(parts[3], CultureInfo.InvariantCulture), int.Parse(parts[4], CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        try
        {
            m_process.StandardInput.WriteLine("quit");
            if (!m_process.WaitForExit(5000)) m_process.Kill();
        }
        finally
        {
            m_process.Dispose();
        }
    }
}
