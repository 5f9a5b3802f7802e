using System.ComponentModel;
using System.Diagnostics;
using Lanecraft.Engine;

namespace Lanecraft.Platform.Social;

/// <summary>
/// Opens addresses with the desktop's own opener (xdg-open, open or explorer), passing the address as one argument,
/// never through a shell, and without waiting for it. Only web addresses are handed on.
/// </summary>
public sealed class DesktopUrlOpener(Logger log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            log.Warning("Not a web address, not opened: " + url);
            return false;
        }
        string? opener = FindOpener();
        if (opener is null)
        {
            log.Warning("No program to open web addresses with was found.");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"{opener} could not open {url}: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>The opener of this desktop found on the search path, or null.</summary>
    public static string? FindOpener()
    {
        string name = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
