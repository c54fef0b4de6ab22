using KickArena.Platform.Core;
using Raylib_cs;

namespace KickArena.Desktop.UI;

/// <summary>
/// The UI's TrueType font, rasterised at a ladder of pixel sizes on first use, so that text of
/// any size is drawn from the nearest atlas at or above it and only slightly scaled down:
/// crisp at 12 px and at 120 px alike. A DejaVu face (or a common system sans) is found once at
/// start-up; without one, Raylib's built-in bitmap font stands in.
/// </summary>
public sealed class UiFontSet : IDisposable
{
    /// <summary>The pixel sizes atlases are made at; text above the last is scaled up from it.</summary>
    public static readonly int[] Sizes = [10, 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128, 160, 192, 256];

    private static readonly string[] s_fileNames = ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "Arial.ttf", "arial.ttf", "segoeui.ttf"];

    private static readonly string[] s_folders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/share/fonts",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "/System/Library/Fonts/Supplemental",
        "C:\\Windows\\Fonts",
    ];

    private readonly byte[]? _ttf;
    private readonly Font?[] _atlases = new Font?[Sizes.Length];
    private readonly int[] _codepoints = BuildCodepoints();
    private readonly Log _log;
    private bool _warned;

    private UiFontSet(byte[]? ttf, string source, Log log)
    {
        _ttf = ttf;
        Source = source;
        _log = log;
    }

    /// <summary>The font file used, or "built-in".</summary>
    public string Source { get; }

    /// <summary>True when text is drawn from a TrueType face.</summary>
    public bool IsTrueType => _ttf is not null;

    /// <summary>Finds the face to use; the atlases are made later, when a window is open.</summary>
    public static UiFontSet Find(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (FindFontFile() is { } path)
        {
            try
            {
                return new UiFontSet(File.ReadAllBytes(path), path, log);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"cannot read the font {path}: {e.Message}; text uses the built-in font");
                return new UiFontSet(null, "built-in", log);
            }
        }

        log.Info("no TrueType font found; text uses the built-in bitmap font");
        return new UiFontSet(null, "built-in", log);
    }

    /// <summary>The first known sans-serif face in the usual font folders, or none.</summary>
    public static string? FindFontFile()
    {
        foreach (var name in s_fileNames)
        {
            foreach (var folder in s_folders)
            {
                var direct = Path.Combine(folder, name);
                if (File.Exists(direct))
                {
                    return direct;
                }
            }
        }

        // Distributions file fonts in folders of their own; look one and two levels down.
        foreach (var folder in s_folders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            foreach (var name in s_fileNames)
            {
                try
                {
                    var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 2, IgnoreInaccessible = true };
                    foreach (var file in Directory.EnumerateFiles(folder, name, options))
                    {
                        return file;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }

        return null;
    }

    /// <summary>The index in <see cref="Sizes"/> of the atlas to draw text of <paramref name="pixels"/> from.</summary>
    public static int SizeIndexFor(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixels - 0.01f)
            {
                return i;
            }
        }

        return Sizes.Length - 1;
    }

    /// <summary>The font to draw text of <paramref name="pixels"/> with (a window must be open).</summary>
    public Font For(float pixels)
    {
        if (_ttf is null)
        {
            return Raylib.GetFontDefault();
        }

        var index = SizeIndexFor(pixels);
        if (_atlases[index] is { } ready)
        {
            return ready;
        }

        var font = Load(Sizes[index]);
        _atlases[index] = font;
        return font;
    }

    private unsafe Font Load(int size)
    {
        Font font;
        fixed (byte* data = _ttf)
        fixed (int* codepoints = _codepoints)
        {
            // From memory: the file-name loaders choke on non-ASCII paths.
            var type = ".ttf"u8;
            fixed (byte* t = type)
            {
                font = Raylib.LoadFontFromMemory((sbyte*)t, data, _ttf!.Length, size, codepoints, _codepoints.Length);
            }
        }

        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            if (!_warned)
            {
                _warned = true;
                _log.Warning($"the font {Source} did not load at {size} px; text uses the built-in font");
            }

            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] BuildCodepoints()
    {
        // Printable ASCII, Latin-1 and the typographic marks texts tend to use.
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212]);
        return [.. list];
    }

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault().Texture.Id;
        for (var i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i] is { } font && font.Texture.Id != fallback)
            {
                Raylib.UnloadFont(font);
            }

            _atlases[i] = null;
        }
    }
}
