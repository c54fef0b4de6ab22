namespace KickArena.Platform.Audio;

/// <summary>Shape of a synthesised tone.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>White noise; a frequency above 0 holds each value for one period (a darker, pitched rumble).</summary>
    Noise,
}
