using System.Globalization;
using System.Runtime.InteropServices;

namespace KickArena.Desktop.Host;

/// <summary>
/// Why no window can be opened here, told as a reason instead of a crash. Raylib's window set-up
/// does not stop when GLFW fails (no X server, no GLX, no OpenGL 3.3 context): it goes on into
/// OpenGL and the process dies. On Linux and the BSDs its GLFW speaks X11 only (XWayland under
/// Wayland). What can be known without the display is checked before the window is asked for
/// (<see cref="WhyNoWindow"/>); the rest is read from the errors GLFW reports while the window
/// opens (<see cref="OpeningWatch"/>), and the host ends the run on the first that leaves no
/// window, before Raylib goes on. Asking the display beforehand costs as much again as a window:
/// a connection of our own to a busy X server takes 20 ms, the driver's first GLX call on it 30,
/// a context made to be thrown away 5 more, and the window then does it all over again.
/// </summary>
public static class DisplayProbe
{
    // GLFW's error codes for what leaves no window.
    private const int ApiUnavailable = 0x10006;
    private const int VersionUnavailable = 0x10007;
    private const int FormatUnavailable = 0x10009;
    private const int PlatformUnavailable = 0x1000E;

    /// <summary>Why no window can be opened here, as far as can be told without the display; none when it may be tried.</summary>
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

        // Both stay loaded: the window loads them next, and then finds them there.
        if (!NativeLibrary.TryLoad("libX11.so.6", out _))
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            return "OpenGL (libGL.so.1) is not installed; on Debian: apt-get install libgl1 libgl1-mesa-dri";
        }

        return null;
    }

    /// <summary>
    /// Reads Raylib's messages while the window opens and says when one means there will be no
    /// window: an error of GLFW's that no window survives, or Raylib's own word that GLFW or its
    /// window failed (then with the last error GLFW gave).
    /// </summary>
    public sealed class OpeningWatch
    {
        private const string ErrorPrefix = "GLFW: Error: ";
        private const string DescriptionMark = " Description: ";
        private readonly string _display;
        private string? _lastError;

        /// <summary>A watch over the opening of a window on <paramref name="display"/> (the DISPLAY named; empty when none).</summary>
        public OpeningWatch(string? display) => _display = display ?? string.Empty;

        /// <summary>The reason no window can be had, when <paramref name="message"/> (Raylib's text, prefix and all) tells it; else none.</summary>
        public string? Failure(string message)
        {
            ArgumentNullException.ThrowIfNull(message);
            var at = message.IndexOf(ErrorPrefix, StringComparison.Ordinal);
            if (at >= 0)
            {
                var rest = message.AsSpan(at + ErrorPrefix.Length);
                var mark = rest.IndexOf(DescriptionMark, StringComparison.Ordinal);
                if (mark < 0 || !int.TryParse(rest[..mark], NumberStyles.None, CultureInfo.InvariantCulture, out var code))
                {
                    return null;
                }

                var description = rest[(mark + DescriptionMark.Length)..].Trim().ToString();
                _lastError = description;
                return code switch
                {
                    PlatformUnavailable => $"cannot connect to the X display '{_display}'",
                    ApiUnavailable => $"the X display '{_display}' offers no OpenGL (GLX) the game can use ({description})",
                    VersionUnavailable => $"the X display '{_display}' cannot make an OpenGL 3.3 core context ({description})",
                    FormatUnavailable => $"the X display '{_display}' offers no double-buffered RGBA OpenGL configuration ({description})",
                    _ => null,
                };
            }

            if (message.Contains("GLFW: Failed to initialize GLFW", StringComparison.Ordinal)
                || message.Contains("GLFW: Failed to initialize Window", StringComparison.Ordinal))
            {
                return _lastError is null
                    ? $"the window system refused a window on '{_display}'"
                    : $"the window system refused a window on '{_display}' ({_lastError})";
            }

            return null;
        }
    }
}
