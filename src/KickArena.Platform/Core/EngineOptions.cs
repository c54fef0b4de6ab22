namespace KickArena.Platform.Core;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the random service.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>
    /// Folder of the settings file. None keeps settings in memory only (tests); the desktop
    /// passes the user's configuration folder or the --data-dir option.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>True when no window exists (headless runs and tests).</summary>
    public bool Headless { get; init; } = true;
}
