namespace Lanecraft.Engine.Raylib.Window;

/// <summary>Opening a window without a display kills the process outright, so look before opening one.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay(out string reason)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            bool x = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            if (!x && !wayland)
            {
                reason = "There is no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
                         "Run inside a desktop session, or under Xvfb: xvfb-run -a -s \"-screen 0 1280x720x24\" lanecraft ...";
                return false;
            }
        }
        reason = "";
        return true;
    }
}
