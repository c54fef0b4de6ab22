namespace KickArena.Platform.Audio;

/// <summary>One sounding clip in the mixer: a source's main clip or one of its one-shots.</summary>
internal struct AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;

    /// <summary>Read position in clip sample frames (fractional while resampling).</summary>
    public double Position;

    /// <summary>Extra linear gain (the one-shot volume scale; 1 for the main clip).</summary>
    public float VolumeScale;

    public bool IsMain;

    /// <summary>Engine frame in which the voice started; the time-driven clock skips it in that frame.</summary>
    public int StartFrame;

    /// <summary>Start order, for the stealing rule (lower = older).</summary>
    public long Serial;

    /// <summary>Gains reached at the end of the last rendered block, ramped from to avoid clicks.</summary>
    public float Direct;
    public float SpatialLeft;
    public float SpatialRight;
    public bool HasGains;

    public readonly bool Active => Source is not null;

    public readonly bool Loops => IsMain && Source!.Loop;
}
