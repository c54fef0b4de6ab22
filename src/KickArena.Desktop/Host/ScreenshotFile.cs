namespace KickArena.Desktop.Host;

/// <summary>The checks on a --screenshot path, made when the run starts and again when the picture is written.</summary>
internal static class ScreenshotFile
{
    /// <summary>Why a PNG cannot be written at <paramref name="path"/> (a full path), or none.</summary>
    public static string? WhyUnusable(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
        {
            return $"'{path}' is a folder; give the name of the file to write";
        }

        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || Directory.Exists(folder))
        {
            return null;
        }

        return File.Exists(folder)
            ? $"'{folder}' is a file, not a folder"
            : $"the folder '{folder}' does not exist";
    }
}
