using System.Runtime.InteropServices;

namespace Lanecraft.Engine.Raylib.Window;

/// <summary>
/// Opening a window without a display kills the process outright, and so does a DISPLAY that names a display
/// nobody answers on: look before opening one, and ask the X display itself when DISPLAY names one.
/// </summary>
public static partial class DisplayCheck
{
    private const string Advice = "Run inside a desktop session, or under Xvfb: xvfb-run -a -s \"-screen 0 1280x720x24\" lanecraft ...";
    private static readonly TimeSpan s_probeLimit = TimeSpan.FromSeconds(5);

    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(x))
        {
            if (wayland) return true;
            reason = "There is no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). " + Advice;
            return false;
        }
        string? problem = ProbeX(x);
        if (problem is null) return true;
        reason = $"There is no display to open a window on ({problem}). " + Advice;
        return false;
    }

    /// <summary>Why the X display named <paramref name="display"/> cannot be used, or null when it answers.</summary>
    private static string? ProbeX(string display)
    {
        var probe = Task.Run(() =>
        {
            try
            {
                nint connection = XOpenDisplay(display);
                if (connection == 0) return $"DISPLAY is \"{display}\" but no display answers there";
                XCloseDisplay(connection);
                return null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"the X library could not be loaded: {e.Message}";
            }
        });
        return probe.Wait(s_probeLimit) ? probe.Result : $"DISPLAY is \"{display}\" but the display did not answer within {s_probeLimit.TotalSeconds:0} s";
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
