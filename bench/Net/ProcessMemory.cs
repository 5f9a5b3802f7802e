using System.Globalization;

namespace Lanecraft.Bench.Net;

/// <summary>A process's memory as the kernel counts it (/proc/PID/status), read without disturbing the process.</summary>
public static class ProcessMemory
{
    /// <summary>Resident bytes now, and the most it has been resident so far.</summary>
    public static (long Resident, long Peak) Of(string pid)
    {
        long rss = 0, peak = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line);
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line);
        }
        return (rss, peak);
    }

    private static long Kilobytes(string statusLine) =>
        long.Parse(statusLine[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
}
