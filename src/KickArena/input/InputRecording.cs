namespace KickArena.Input;

/// <summary>
/// A recorded run: the seed and level it started from, and the value of each input channel at
/// every frame, kept as the frames where some value changed. Played back into the same
/// channels, it makes the same run again.
/// </summary>
public sealed class InputRecording
{
    private readonly int[] _frames;
    private readonly float[] _values;

    /// <summary>
    /// A recording of <paramref name="frameCount"/> frames whose channels take the values of
    /// <paramref name="values"/> (one row of <paramref name="channels"/>' count per entry) from the
    /// frames of <paramref name="frames"/> on, strictly increasing; before the first entry every
    /// channel is 0.
    /// </summary>
    public InputRecording(int seed, int level, IReadOnlyList<InputType> channels, int frameCount, int[] frames, float[] values)
    {
        ArgumentNullException.ThrowIfNull(channels);
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(values);
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        if (channels.Count == 0 || values.Length != frames.Length * channels.Count)
        {
            throw new ArgumentException("Every entry needs one value per channel.", nameof(values));
        }

        for (var i = 0; i < frames.Length; i++)
        {
            if (frames[i] < 0 || frames[i] >= frameCount || (i > 0 && frames[i] <= frames[i - 1]))
            {
                throw new ArgumentException("Entry frames must increase and lie inside the recording.", nameof(frames));
            }
        }

        Seed = seed;
        Level = level;
        Channels = channels;
        FrameCount = frameCount;
        _frames = frames;
        _values = values;
    }

    /// <summary>The seed of the engine's random numbers.</summary>
    public int Seed { get; }

    /// <summary>The level played.</summary>
    public int Level { get; }

    /// <summary>The channels recorded, in the order of each entry's values.</summary>
    public IReadOnlyList<InputType> Channels { get; }

    /// <summary>The frames the run lasted.</summary>
    public int FrameCount { get; }

    /// <summary>The number of entries (frames where a value changed).</summary>
    public int EntryCount => _frames.Length;

    /// <summary>The frame of entry <paramref name="entry"/>.</summary>
    public int EntryFrame(int entry) => _frames[entry];

    /// <summary>The value of channel index <paramref name="channel"/> from entry <paramref name="entry"/> on.</summary>
    public float EntryValue(int entry, int channel) => _values[(entry * Channels.Count) + channel];
}
