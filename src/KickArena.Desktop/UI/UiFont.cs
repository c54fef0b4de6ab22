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

    private readonly byte[]? _ttf;
    private readonly Log _log;
    private Font _font;
    private bool _loaded;

    private UiFont(byte[]? ttf, string source, Log log)
    {
        _ttf = ttf;
        _log = log;
        Source = source;
    }

    /// <summary>
    /// The Raylib font. The TTF is rasterised on first use, not at start-up: the start screen
    /// draws no text with it, and the file read allocates nothing then.
    /// </summary>
    public Font Font
    {
        get
        {
            if (!_loaded)
            {
                _loaded = true;
                _font = Rasterise();
            }

            return _font;
        }
    }

    /// <summary>Where the font came from (a file or "built-in").</summary>
    public string Source { get; }

    /// <summary>True when a TTF was read (one that does not rasterise still falls back to the built-in font).</summary>
    public bool IsTrueType => _ttf is not null;

    /// <summary>Finds and reads the font; it is made when first drawn with (a window must be open then).</summary>
    public static UiFont Load(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        foreach (var path in s_candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            try
            {
                return new UiFont(File.ReadAllBytes(path), path, log);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        log.Info("no TrueType font found; text uses the built-in bitmap font");
        return new UiFont(null, "built-in", log);
    }

    private unsafe Font Rasterise()
    {
        if (_ttf is not { } ttf)
        {
            return Raylib.GetFontDefault();
        }

        Font font;
        fixed (byte* data = ttf)
        {
            // From memory: file-name loaders choke on non-ASCII paths.
            var type = ".ttf"u8;
            fixed (byte* t = type)
            {
                font = Raylib.LoadFontFromMemory((sbyte*)t, data, ttf.Length, LoadSize, null, 0);
            }
        }

        if (font.Texture.Id != 0 && font.GlyphCount > 0)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }

        _log.Warning($"the font {Source} did not load; text uses the built-in bitmap font");
        return Raylib.GetFontDefault();
    }

    /// <summary>Draws text with its top left at (x, y) in pixels.</summary>
    public void Draw(string text, float x, float y, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(Font, text, new System.Numerics.Vector2(x, y), size, size / 16f, color);

    public void Dispose()
    {
        if (_loaded && _font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(_font);
        }

        _loaded = false;
    }
}
