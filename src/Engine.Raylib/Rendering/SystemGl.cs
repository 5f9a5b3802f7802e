using System.Runtime.InteropServices;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>
/// OpenGL calls raylib does not wrap (multisampled render buffers, depth read-back, queries), found in the system's
/// GL library for the context raylib made current. Where the library or a call cannot be found, <see cref="Find"/>
/// gives 0 and the caller goes without.
/// </summary>
public sealed unsafe class SystemGl : IDisposable
{
    private readonly nint m_library;
    private readonly delegate* unmanaged<byte*, nint> m_getProc;

    public SystemGl()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out m_library)) continue;
            // Calls past GL 1.1 come through the context's loader on Windows (and may on Linux).
            string loader = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
            if (NativeLibrary.TryGetExport(m_library, loader, out var proc)) m_getProc = (delegate* unmanaged<byte*, nint>)proc;
            return;
        }
    }

    /// <summary>The entry point of a GL call, or 0.</summary>
    public nint Find(string name)
    {
        if (m_library == 0) return 0;
        if (NativeLibrary.TryGetExport(m_library, name, out var fn)) return fn;
        if (m_getProc == null) return 0;
        var ascii = stackalloc byte[name.Length + 1];
        for (int i = 0; i < name.Length; i++) ascii[i] = (byte)name[i];
        ascii[name.Length] = 0;
        nint found = m_getProc(ascii);
        // wglGetProcAddress answers 1, 2, 3 or -1 for calls it does not know.
        return found is >= -1 and <= 3 ? 0 : found;
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    public void Dispose()
    {
        if (m_library != 0) NativeLibrary.Free(m_library);
    }
}
