using KickArena.Platform.Core;
using Raylib_cs;

namespace KickArena.Desktop.UI;

/// <summary>
/// The desktop's text font: a DejaVu TTF found at start-up, loaded at the largest size drawn and
/// filtered bilinearly, or Raylib's built-in bitmap font when none is installed.
/// </summary>
public sealed class UiFont : IDisposable
{
    /// <summary>Pixel size the TTF is rasterised at; smaller text is scaled down from it.</summary>
    public const int LoadSize = 64;

    private static readonly string[] s_candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
    ];

    private readonly bool _owned;

    private UiFont(Font font, bool owned, string source)
    {
        Font = font;
        _owned = owned;
        Source = source;
    }

    /// <summary>The Raylib font.</summary>
    public Font Font { get; }

    /// <summary>Where the font came from (a file or "built-in").</summary>
    public string Source { get; }

    /// <summary>True when a TTF was loaded.</summary>
    public bool IsTrueType => _owned;

    /// <summary>Finds and loads the font (a window must be open).</summary>
    public static unsafe UiFont Load(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        foreach (var path in s_candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (IOException)
            {
                continue;
            }
            catch (UnauthorizedAccessException)
            {
                continue;
            }

            Font font;
            fixed (byte* p = data)
            {
                // From memory: file-name loaders choke on non-ASCII paths.
                font = Raylib.LoadFontFromMemory(".ttf", data, LoadSize, null, 0);
            }

            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new UiFont(font, owned: true, path);
            }
        }

        log.Info("no TrueType font found; text uses the built-in bitmap font");
        return new UiFont(Raylib.GetFontDefault(), owned: false, "built-in");
    }

    /// <summary>Draws text with its top left at (x, y) in pixels.</summary>
    public void Draw(string text, float x, float y, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(Font, text, new System.Numerics.Vector2(x, y), size, size / 16f, color);

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
