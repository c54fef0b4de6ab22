namespace KickArena.Input;

/// <summary>
/// The text form of an <see cref="InputRecording"/>, one item a line:
/// <code>
/// KickArena input recording 1
/// seed -12345
/// level 3
/// channels HorizontalMove VerticalMove
/// 0 0 0
/// 57 1 0
/// 130 0.70710677 -0.70710677
/// end 600
/// </code>
/// After the header come the seed and level of the run and the channels' names; then one line
/// per frame where a value changed (the frame, then each channel's value, as the shortest text
/// that reads back to the same float); and last the number of frames the run lasted. A file
/// without its end line was cut short.
/// </summary>
public static class InputRecordingFormat
{
    /// <summary>The first line of a recording of this version.</summary>
    public const string Header = "KickArena input recording 1";

    /// <summary>The largest recording file read, bytes.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>The longest line a recording may hold, characters: a frame and 16 values take under 300.</summary>
    public const int MaxLineLength = 1024;

    /// <summary>The most channels a recording may name.</summary>
    public const int MaxChannels = 16;
}
