namespace KickArena.Desktop.Host;

/// <summary>The checks on a --screenshot path, made when the run starts and again when the picture is written.</summary>
internal static class ScreenshotFile
{
    /// <summary>Why a PNG cannot be written at <paramref name="path"/> (a full path), or none.</summary>
    public static string? WhyUnusable(string path) => OutputFile.WhyUnusable(path);
}
