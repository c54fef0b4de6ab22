namespace KickArena.Desktop.Layers;

/// <summary>
/// What the command line asked for. The host reads the window and loop options; the game's
/// composition reads the rest (sound, ads, bot, level).
/// </summary>
public sealed record DesktopOptions
{
    /// <summary>Width of a new window in pixels.</summary>
    public const int DefaultWidth = 1280;

    /// <summary>Height of a new window in pixels.</summary>
    public const int DefaultHeight = 720;

    /// <summary>No window: the loop advances by <see cref="FixedFrameSeconds"/> per frame as fast as it can.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before a normal end; none runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Window width in pixels.</summary>
    public int Width { get; init; } = DefaultWidth;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Folder of the settings file; none keeps settings in memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the engine's random numbers.</summary>
    public int Seed { get; init; }

    /// <summary>True when <see cref="Seed"/> was taken from the clock rather than given.</summary>
    public bool SeedFromClock { get; init; }

    /// <summary>PNG file written from the last frame drawn; needs <see cref="Frames"/> and a window.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>PNG file of the same frame as <see cref="ScreenshotPath"/> with the characters masked (see the renderer's character mask).</summary>
    public string? ScreenshotMaskPath { get; init; }

    /// <summary>Start in borderless full screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>No sound at all.</summary>
    public bool Mute { get; init; }

    /// <summary>Ads off for the run: the ad controller only logs its "ADS: " lines.</summary>
    public bool NoAds { get; init; }

    /// <summary>Level played at once, without storing it; none plays the stored level.</summary>
    public int? Level { get; init; }

    /// <summary>Level whose whole arena is shown with its navigation mesh instead of the game; none plays.</summary>
    public int? Preview { get; init; }

    /// <summary>Show the gallery of widgets and effects with its tune instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>A bot feeds the input channels in place of the devices.</summary>
    public bool Autoplay { get; init; }

    /// <summary>File that receives the input channels of every frame, with the seed and level; none records nothing.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Recording played back in place of the devices; none plays from the devices.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>WAV file that receives everything the mixer renders during the run; none records nothing.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>The log shows everything: the set-up lines and a line per kick and shot, not only notices, warnings, errors and the ads' lines.</summary>
    public bool Verbose { get; init; }
    /// <summary>File that receives the run's trace, one JSON object per line; none traces nothing.</summary>
    public string? TracePath { get; init; }

    /// <summary>The navigation overlay is on from the start.</summary>
    public bool NavOverlay { get; init; }

    /// <summary>The window asks for a 4x multisampled framebuffer.</summary>
    public bool Msaa { get; init; }

    /// <summary>
    /// Frames per second a window is held to: none holds it to the display's refresh when the
    /// display does not (no vertical sync), 0 holds nothing, another number holds it to that.
    /// </summary>
    public int? Fps { get; init; }

    /// <summary>
    /// Windowed runs advance the clocks by <see cref="FixedFrameSeconds"/> per frame instead of the
    /// real frame time, so captures are the same on every machine. Headless runs always do.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>Seconds of real time one frame counts for when the step is fixed.</summary>
    public const float FixedFrameSeconds = 1f / 60f;

    /// <summary>
    /// True when the frame time is fixed rather than measured: always headless, and when a run
    /// is recorded or replayed, since the same input only makes the same run on the same clock.
    /// </summary>
    public bool UsesFixedStep => Headless || FixedStep || RecordPath is not null || ReplayPath is not null;
}
