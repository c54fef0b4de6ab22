namespace KickArena.Platform.Tests.Settings;

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("kickarena-settings-").FullName;

    public string Path { get; }

    public string SettingsFile => System.IO.Path.Combine(Path, "settings.json");

    /// <summary>The temporary file's name in older versions (today's names add the process id).</summary>
    public string TemporaryFile => SettingsFile + ".tmp";

    /// <summary>The temporary files of saves, under any name.</summary>
    public string[] TemporaryFiles() => Directory.GetFileSystemEntries(Path, "settings.json*.tmp");

    public string[] SetAsideFiles() => Directory.GetFiles(Path, "settings.corrupt-*.json");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaner; never fail a test over it.
        }
    }
}
