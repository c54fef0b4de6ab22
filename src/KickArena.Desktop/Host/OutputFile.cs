using KickArena.Platform.IO;

namespace KickArena.Desktop.Host;

/// <summary>
/// The checks on a file the run writes (--screenshot, --record, --audio-out, --trace), made before the run
/// starts. Only a regular file, or a new one in a folder that exists, is written: opening a FIFO
/// waits for a reader that may never come, and a device such as /dev/full takes nothing, so both
/// are refused before anything is opened.
/// </summary>
internal static class OutputFile
{
    /// <summary>Why a file cannot be written at <paramref name="path"/> (a full path), or none.</summary>
    public static string? WhyUnusable(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        switch (BoundedFile.KindOf(path))
        {
            case FileKind.Directory:
                return $"'{path}' is a folder; give the name of the file to write";
            case FileKind.Fifo:
                return $"'{path}' is a FIFO, not a regular file";
            case FileKind.Device:
                return $"'{path}' is a device, not a regular file";
            case FileKind.Socket:
                return $"'{path}' is a socket, not a regular file";
            case FileKind.Other:
                return $"'{path}' is not a regular file";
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
