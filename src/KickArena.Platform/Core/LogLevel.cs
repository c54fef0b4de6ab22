namespace KickArena.Platform.Core;

/// <summary>Severity of a log entry, lowest first.</summary>
public enum LogLevel
{
    /// <summary>What happens in play, line by line (each kick, each shot): for whoever follows a run closely.</summary>
    Debug,

    /// <summary>How things were set up (the window, the sound, the font): shown when asked for.</summary>
    Info,

    /// <summary>What a run always reports about itself: its seed, why it ended, its summary.</summary>
    Notice,

    /// <summary>Something is not as it should be, and the game goes on around it.</summary>
    Warning,

    /// <summary>Something failed.</summary>
    Error,
}
