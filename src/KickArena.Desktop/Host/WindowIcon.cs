using KickArena.Platform.Core;
using Raylib_cs;

namespace KickArena.Desktop.Host;

/// <summary>The window's icon, content/icon.png: the picture the release's desktop entry shows too.</summary>
public static class WindowIcon
{
    /// <summary>The icon's file in a content folder.</summary>
    public static string PathIn(string contentDirectory) => Path.Combine(contentDirectory, "icon.png");

    /// <summary>Sets the icon of the open window; a missing or unreadable file leaves the system's, with a warning.</summary>
    public static void Apply(string contentDirectory, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = PathIn(contentDirectory);
        if (!File.Exists(path))
        {
            log.Warning($"no window icon: {path} is missing");
            return;
        }

        var image = Raylib.LoadImage(path);
        unsafe
        {
            if (image.Data == null)
            {
                log.Warning($"no window icon: {path} is not a PNG raylib can read");
                return;
            }
        }

        try
        {
            // The window system takes 8-bit RGBA, whatever the file holds.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
