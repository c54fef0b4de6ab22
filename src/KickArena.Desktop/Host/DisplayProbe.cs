using System.Runtime.InteropServices;

namespace KickArena.Desktop.Host;

/// <summary>
/// Finds out, before Raylib is asked for a window, whether one can be had. Raylib's window set-up
/// does not stop when GLFW fails to reach the display: it goes on into OpenGL and crashes the
/// process. On Linux and the BSDs its GLFW speaks X11 only (XWayland under Wayland), so we open
/// the X display ourselves and ask it for GLX first.
/// </summary>
public static class DisplayProbe
{
    // X errors seen while the probe's context was made (see OnXError).
    [ThreadStatic]
    private static int s_xErrors;

    /// <summary>Why no window can be opened here, or none when the display answers with OpenGL.</summary>
    public static string? WhyNoWindow()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display is set (DISPLAY and WAYLAND_DISPLAY are empty)"
                : "DISPLAY is empty: under Wayland the game needs XWayland";
        }

        return ProbeX11(display);
    }

    private static unsafe string? ProbeX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }

        try
        {
            var openDisplay = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = openDisplay(0);
            if (connection == 0)
            {
                return $"cannot connect to the X display '{display}'";
            }

            try
            {
                return ProbeGlx(x11, connection, display);
            }
            finally
            {
                closeDisplay(connection);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static unsafe string? ProbeGlx(nint x11, nint connection, string display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return "OpenGL (libGL.so.1) is not installed; on Debian: apt-get install libgl1 libgl1-mesa-dri";
        }

        // libGL stays loaded: once GLX has spoken to the display, closing the display calls back
        // into it (and the window loads it again anyway).
        var queryExtension = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
        var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryVersion");
        int error, eventBase, major, minor;
        if (queryExtension(connection, &error, &eventBase) == 0)
        {
            return $"the X display '{display}' offers no OpenGL (GLX)";
        }

        if (queryVersion(connection, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
        {
            return $"the X display '{display}' offers only GLX {major}.{minor}; 1.3 or later is needed";
        }

        return ProbeContext(x11, gl, connection, display);
    }

    /// <summary>
    /// Makes (and at once destroys) the OpenGL 3.3 core context the window will ask for. GLX can
    /// be there with only an older OpenGL behind it (indirect rendering, a driver held to 2.1),
    /// and Raylib does not survive that either.
    /// </summary>
    private static unsafe string? ProbeContext(nint x11, nint gl, nint connection, string display)
    {
        var noContext = $"the X display '{display}' cannot make an OpenGL 3.3 core context";
        if (!TryExport(x11, "XDefaultScreen", out var defaultScreenExport)
            || !TryExport(x11, "XSync", out var syncExport)
            || !TryExport(x11, "XFree", out var freeExport)
            || !TryExport(x11, "XSetErrorHandler", out var setErrorHandlerExport)
            || !TryExport(gl, "glXQueryExtensionsString", out var extensionsExport)
            || !TryExport(gl, "glXChooseFBConfig", out var chooseConfigExport)
            || !TryExport(gl, "glXGetProcAddressARB", out var getProcExport)
            || !TryExport(gl, "glXDestroyContext", out var destroyContextExport))
        {
            return noContext;
        }

        var defaultScreen = (delegate* unmanaged<nint, int>)defaultScreenExport;
        var sync = (delegate* unmanaged<nint, int, int>)syncExport;
        var free = (delegate* unmanaged<void*, int>)freeExport;
        var setErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)setErrorHandlerExport;
        var queryExtensions = (delegate* unmanaged<nint, int, sbyte*>)extensionsExport;
        var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)chooseConfigExport;
        var getProc = (delegate* unmanaged<byte*, nint>)getProcExport;
        var destroyContext = (delegate* unmanaged<nint, nint, void>)destroyContextExport;

        var screen = defaultScreen(connection);
        var extensions = queryExtensions(connection, screen);
        if (extensions is null || !new string(extensions).Split(' ').Contains("GLX_ARB_create_context_profile"))
        {
            return noContext;
        }

        // A double-buffered RGBA window configuration, as the window asks for.
        var configAttributes = stackalloc int[] { 0x8012, 1, 0x8010, 1, 0x8011, 1, 5, 1, 0 };
        var count = 0;
        var configs = chooseConfig(connection, screen, configAttributes, &count);
        if (configs is null || count == 0)
        {
            if (configs is not null)
            {
                free(configs);
            }

            return $"the X display '{display}' offers no double-buffered RGBA OpenGL configuration";
        }

        delegate* unmanaged<nint, nint, nint, int, int*, nint> createContext;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
        {
            createContext = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)getProc(name);
        }

        if (createContext is null)
        {
            free(configs);
            return noContext;
        }

        // Major 3, minor 3, core profile.
        var contextAttributes = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 };

        // A refused context is an X error, and Xlib's own handler ends the process: count errors instead.
        s_xErrors = 0;
        var previous = setErrorHandler(&OnXError);
        nint context;
        try
        {
            context = createContext(connection, configs[0], 0, 1, contextAttributes);
            sync(connection, 0);
        }
        finally
        {
            setErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
            free(configs);
        }

        if (context == 0 || s_xErrors > 0)
        {
            if (context != 0)
            {
                destroyContext(connection, context);
            }

            return noContext;
        }

        destroyContext(connection, context);
        return null;
    }

    [UnmanagedCallersOnly]
    private static int OnXError(nint connection, nint error)
    {
        s_xErrors++;
        return 0;
    }

    private static bool TryExport(nint library, string name, out nint address) => NativeLibrary.TryGetExport(library, name, out address);
}
