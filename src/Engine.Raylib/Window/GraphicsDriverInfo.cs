using System.Runtime.InteropServices;

namespace Lanecraft.Engine.Raylib.Window;

/// <summary>
/// What the GL driver of the open window says about itself: its version text and, where the driver tells it,
/// the graphics memory (NVIDIA's memory query, or Mesa's renderer query). Needs the window's GL context.
/// </summary>
public static class GraphicsDriverInfo
{
    private const string GlLibrary = "libGL.so.1";
    private const uint GlVersion = 0x1F02;
    private const uint GlNoError = 0;
    private const int GpuMemoryTotalNvx = 0x9048;
    private const int RendererVideoMemoryMesa = 0x8187;

    public static (string? Version, int? MemoryMB) Read()
    {
        if (!OperatingSystem.IsLinux()) return (null, null);
        try
        {
            string? version = Marshal.PtrToStringAnsi(glGetString(GlVersion));
            return (version, MemoryMB());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, null);
        }
    }

    private static int? MemoryMB()
    {
        while (glGetError() != GlNoError) { }
        glGetIntegerv(GpuMemoryTotalNvx, out int kilobytes);
        if (glGetError() == GlNoError && kilobytes > 0) return kilobytes / 1024;
        try
        {
            if (glXQueryCurrentRendererIntegerMESA(RendererVideoMemoryMesa, out uint megabytes) && megabytes > 0) return (int)megabytes;
        }
        catch (EntryPointNotFoundException)
        {
        }
        return null;
    }

    [DllImport(GlLibrary)]
    private static extern IntPtr glGetString(uint name);

    [DllImport(GlLibrary)]
    private static extern uint glGetError();

    [DllImport(GlLibrary)]
    private static extern void glGetIntegerv(int name, out int value);

    [DllImport(GlLibrary)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool glXQueryCurrentRendererIntegerMESA(int attribute, out uint value);
}
