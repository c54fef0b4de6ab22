namespace KickArena.Platform.Audio;

/// <summary>
/// A piece of sound in memory: interleaved float PCM (-1..1) with its sample rate and channel
/// count (mono or stereo). Clips are shared data: every source that plays one reads the same
/// samples, and copies of a source share the clip. A clip made with <see cref="Deferred"/> is
/// produced the first time anything of it is asked for (or when <see cref="Prepare"/> is called,
/// from any thread), so that clips nobody plays cost nothing.
/// </summary>
public sealed class AudioClip
{
    private readonly Lock _gate = new();
    private Func<AudioClip>? _make;
    private float[] _data;
    private int _channels;
    private int _frequency;
    private int _samples;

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
        _channels = channels;
        _frequency = frequency;
        _samples = interleaved.Length / channels;
    }

    private AudioClip(string name, Func<AudioClip> make)
    {
        Name = name;
        _make = make;
        _data = [];
    }

    /// <summary>A clip that <paramref name="make"/> produces when it is first needed; its name is known at once.</summary>
    public static AudioClip Deferred(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, make);
    }

    /// <summary>Name of the clip (its file or the sound it was made for).</summary>
    public string Name { get; }

    /// <summary>True once the samples exist (always, for a clip made from samples).</summary>
    public bool IsReady => Volatile.Read(ref _make) is null;

    /// <summary>Channels per sample frame: 1 or 2.</summary>
    public int Channels
    {
        get
        {
            Prepare();
            return _channels;
        }
    }

    /// <summary>Sample frames per second.</summary>
    public int Frequency
    {
        get
        {
            Prepare();
            return _frequency;
        }
    }

    /// <summary>Length in sample frames (samples per channel).</summary>
    public int Samples
    {
        get
        {
            Prepare();
            return _samples;
        }
    }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples; the mixer reads them in place.</summary>
    internal float[] Data
    {
        get
        {
            Prepare();
            return _data;
        }
    }

    /// <summary>Produces a deferred clip's samples now, if they are not there yet; safe from any thread.</summary>
    public void Prepare()
    {
        if (Volatile.Read(ref _make) is null)
        {
            return;
        }

        lock (_gate)
        {
            if (_make is not { } make)
            {
                return;
            }

            var made = make();
            _data = made.Data;
            _channels = made._channels;
            _frequency = made._frequency;
            _samples = made._samples;
            Volatile.Write(ref _make, null);
        }
    }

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
