using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanecraft.Engine.Raylib.Audio;

/// <summary>
/// On a machine without a sound device the system's sound library prints a screenful of its own complaints while the
/// audio device is looked for. The game says it once in its own words, so the library's error printer is replaced
/// by one that prints nothing.
/// </summary>
internal static unsafe partial class SoundLibraryQuiet
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&Nothing);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing to silence.
        }
    }

    // ALSA's handler takes (file, line, function, errno, format, ...); the variable part is never read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Nothing(nint file, int line, nint function, int error, nint format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
