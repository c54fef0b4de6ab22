namespace KickArena.Platform.Audio;

/// <summary>Sample encoding of a written WAV file.</summary>
public enum WavSampleFormat
{
    Pcm8,
    Pcm16,
    Pcm24,
    Pcm32,
    Float32,
}
