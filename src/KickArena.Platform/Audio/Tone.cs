namespace KickArena.Platform.Audio;

/// <summary>One synthesised sound: a waveform, its pitch (optionally gliding), length, level and envelope.</summary>
public sealed record Tone
{
    /// <summary>Shape of the wave.</summary>
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Starting pitch in hertz (for noise: the hold rate, 0 for plain white noise).</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch reached at the end in hertz (an exponential glide); none keeps <see cref="Frequency"/>.</summary>
    public float? EndFrequency { get; init; }

    /// <summary>Length in seconds.</summary>
    public float Seconds { get; init; } = 0.25f;

    /// <summary>Peak level, linear 0..1.</summary>
    public float Amplitude { get; init; } = 0.5f;

    /// <summary>Amplitude shape over the length.</summary>
    public Envelope Envelope { get; init; } = Envelope.Flat;

    /// <summary>Seed of the noise generator (the same seed gives the same noise).</summary>
    public uint Seed { get; init; } = 1;
}
