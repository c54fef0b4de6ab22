using System.Runtime.InteropServices;

namespace KickArena.Desktop.Rendering;

/// <summary>
/// OpenGL's glFlush, from the system's GL library: it hands what was drawn so far to the GPU
/// without waiting for it, so that the CPU can go on with the next tick while the picture is
/// drawn. Where no GL library is found the call does nothing (the swap flushes anyway).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_flush = Find();

    /// <summary>True when the flush reaches a GL library.</summary>
    public static bool Available => s_flush is not null;

    public static void Flush()
    {
        if (s_flush is not null)
        {
            s_flush();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
            {
                return (delegate* unmanaged<void>)address;
            }
        }

        return null;
    }
}
