using System.Globalization;
using System.Runtime.InteropServices;

namespace Lanecraft.Engine.Raylib.Window;

/// <summary>
/// Mesa's software rasteriser starts a thread for every core and wakes each of them several times a frame; on a
/// machine with many cores the waking costs the main thread more than the extra threads shade. It reads how many
/// threads to start from LP_NUM_THREADS when the first GL context is made, so this sets it before the window opens,
/// unless the player already has. Hardware drivers never read it.
/// </summary>
internal static partial class SoftwareRasteriserThreads
{
    /// <summary>Threads enough to shade the game's views: more cost a 15-core machine time, fewer (6) leave its frame waiting for the shading.</summary>
    public const int Most = 8;

    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") is not null) return;
        string count = Math.Min(Environment.ProcessorCount, Most).ToString(CultureInfo.InvariantCulture);
        try
        {
            // The native environment: the runtime's own copy is not what the driver reads.
            SetEnv("LP_NUM_THREADS", count, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
