namespace KickArena.Platform.Audio;

/// <summary>
/// A piece of sound in memory: interleaved float PCM (-1..1) with its sample rate and channel
/// count (mono or stereo). Clips are shared data: every source that plays one reads the same
/// samples, and copies of a source share the clip.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    /// <summary>Makes a clip over <paramref name="interleaved"/> (taken as is, not copied).</summary>
    /// <param name="name">Name used in logs and errors.</param>
    /// <param name="interleaved">Samples, channel by channel within each frame.</param>
    /// <param name="channels">1 (mono) or 2 (stereo).</param>
    /// <param name="frequency">Sample frames per second.</param>
    public AudioClip(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': only mono and stereo clips are supported.");
        }

        if (frequency is < 1000 or > 384000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Clip '{name}': the sample rate must be 1000 to 384000 Hz.");
        }

        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples do not make whole frames of {channels} channels.", nameof(interleaved));
        }

        Name = name;
        _data = interleaved;
        Channels = channels;
        Frequency = frequency;
        Samples = interleaved.Length / channels;
    }

    /// <summary>Name of the clip (its file or the sound it was made for).</summary>
    public string Name { get; }

    /// <summary>Channels per sample frame: 1 or 2.</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (samples per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples; the mixer reads them in place.</summary>
    internal float[] Data => _data;

    /// <summary>Copies interleaved samples from frame <paramref name="offsetSamples"/> on into <paramref name="destination"/>.</summary>
    /// <returns>The number of floats copied.</returns>
    public int GetData(Span<float> destination, int offsetSamples)
    {
        if ((uint)offsetSamples > (uint)Samples)
        {
            throw new ArgumentOutOfRangeException(nameof(offsetSamples));
        }

        var available = _data.AsSpan(offsetSamples * Channels);
        var count = Math.Min(available.Length, destination.Length);
        available[..count].CopyTo(destination);
        return count;
    }

    /// <summary>Overwrites samples from frame <paramref name="offsetSamples"/> on (procedural sounds edit clips in place).</summary>
    public void SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        if ((uint)offsetSamples > (uint)Samples || source.Length > (Samples - offsetSamples) * Channels)
        {
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), $"Clip '{Name}': the data does not fit.");
        }

        source.CopyTo(_data.AsSpan(offsetSamples * Channels));
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
