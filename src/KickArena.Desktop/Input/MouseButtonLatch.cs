using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace KickArena.Desktop.Input;

/// <summary>
/// Keeps every mouse button press until the next frame reads the buttons. Raylib only keeps
/// each button's latest state, read once a frame, so a press released before the next frame (a
/// quick click, a touchpad tap) was never seen. This sits in front of Raylib's own button
/// callback in its window library (GLFW, built into Raylib's shared library without exporting
/// its functions: they are found by name in the library's full symbol table) and passes every
/// event on unchanged. Raylib keeps one window for the process; so does this.
/// </summary>
internal static unsafe class MouseButtonLatch
{
    private const int GlfwPress = 1;

    // Two exported functions (one places the library, the other checks that the file read is the
    // one mapped), then GLFW's own.
    private static readonly string[] s_functions = ["InitWindow", "IsMouseButtonDown", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"];

    // Written and read on the main thread: GLFW calls back from inside Raylib's event poll.
    private static int s_presses;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibCallback;
    private static bool s_installed;

    /// <summary>
    /// Finds GLFW's functions in Raylib's library (any thread: it reads the library from disk,
    /// the slow part); the reason when they cannot be found. <see cref="Install(nint, nint)"/>
    /// then puts the latch in, on the window's thread.
    /// </summary>
    public static string? Locate(out nint currentContext, out nint setCallback)
    {
        currentContext = 0;
        setCallback = 0;
        if (!OperatingSystem.IsLinux())
        {
            return "only Linux builds of Raylib are looked into";
        }

        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, s_functions[0], out var exported)
            || !NativeLibrary.TryGetExport(raylib, s_functions[1], out var check))
        {
            return "Raylib's library was not found";
        }

        if (LibraryPath(exported) is not { } path)
        {
            return "Raylib's library is not in the process's map";
        }

        Span<ulong> offsets = stackalloc ulong[s_functions.Length];
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Raylib's library cannot be read: {e.Message}";
        }

        if (!ElfSymbols.TryFindFunctions(file, s_functions, offsets))
        {
            return "Raylib's library lists no window functions";
        }

        // The exported function's known address places the library; the others lie at their offsets from it.
        var start = (byte*)exported - offsets[0];
        if (start + offsets[1] != (byte*)check)
        {
            return "Raylib's library on disk is not the one loaded";
        }

        currentContext = (nint)(start + offsets[2]);
        setCallback = (nint)(start + offsets[3]);
        return null;
    }

    /// <summary>
    /// Puts the latch in front of Raylib's callback of the open window (on the window's thread,
    /// with what <see cref="Locate"/> found); the reason when it cannot (then presses are read as
    /// Raylib keeps them, and one within a frame can be missed).
    /// </summary>
    public static string? Install(nint currentContextFunction, nint setCallbackFunction)
    {
        if (s_installed)
        {
            return null;
        }

        var currentContext = (delegate* unmanaged[Cdecl]<nint>)currentContextFunction;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallbackFunction;
        var window = currentContext();
        if (window == 0)
        {
            return "no window is open";
        }

        var previous = setCallback(window, &OnButton);
        if (previous is null)
        {
            // Raylib reads its buttons some other way: leave it as it was.
            setCallback(window, null);
            return "Raylib does not listen to the mouse buttons through a callback";
        }

        s_raylibCallback = previous;
        s_installed = true;
        return null;
    }

    /// <summary>The buttons (bit 0 left, 1 right, 2 middle) pressed since the last call.</summary>
    public static int TakePresses()
    {
        var presses = s_presses;
        s_presses = 0;
        return presses;
    }

    /// <summary>The path of the mapped file that holds <paramref name="address"/>, from the process's own map.</summary>
    private static string? LibraryPath(nint address)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines("/proc/self/maps");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        // "start-end perms offset device inode   path"
        foreach (var line in lines)
        {
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash || slash < 0
                || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var from)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var to))
            {
                continue;
            }

            if ((ulong)address >= from && (ulong)address < to)
            {
                return line[slash..];
            }
        }

        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < 8)
        {
            s_presses |= 1 << button;
        }

        s_raylibCallback(window, button, action, mods);
    }
}
