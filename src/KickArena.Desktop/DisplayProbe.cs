using System.Runtime.InteropServices;

namespace KickArena.Desktop;

/// <summary>
/// Finds out, before Raylib is asked for a window, whether one can be had. Raylib's window set-up
/// does not stop when GLFW fails to reach the display: it goes on into OpenGL and crashes the
/// process. On Linux and the BSDs its GLFW speaks X11 only (XWayland under Wayland), so we open
/// the X display ourselves and ask it for GLX first.
/// </summary>
public static class DisplayProbe
{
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
                return ProbeGlx(connection, display);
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

    private static unsafe string? ProbeGlx(nint connection, string display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return "OpenGL (libGL.so.1) is not installed; on Debian: apt-get install libgl1 libgl1-mesa-dri";
        }

        try
        {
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

            return null;
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }
}
