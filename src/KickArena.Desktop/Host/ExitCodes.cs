namespace KickArena.Desktop.Host;

/// <summary>The process exit codes of the desktop.</summary>
public static class ExitCodes
{
    /// <summary>A normal end.</summary>
    public const int Ok = 0;

    /// <summary>The command line was wrong (System.CommandLine's own code).</summary>
    public const int BadOptions = 1;

    /// <summary>No display, or no OpenGL context on it.</summary>
    public const int NoDisplay = 3;

    /// <summary>The screenshot could not be written, or the run ended before the frame it was to capture.</summary>
    public const int ScreenshotFailed = 4;

    /// <summary>A content file is missing or breaks a rule.</summary>
    public const int BadContent = 5;

    /// <summary>The --audio-out file could not be created or written.</summary>
    public const int AudioOutFailed = 6;

    /// <summary>The --replay file is malformed or cut short, or the --record file cannot be written.</summary>
    public const int BadRecording = 7;

    /// <summary>The --trace file could not be created or written.</summary>
    public const int TraceFailed = 8;
}
