namespace KickArena.Platform.Audio;

/// <summary>Conversions between decibels and linear gain, with -80 dB as silence.</summary>
public static class Decibel
{
    /// <summary>The level that counts as silence: at or below it the gain is exactly 0.</summary>
    public const float Silence = -80f;

    /// <summary>Highest boost a mixer parameter takes, in decibels.</summary>
    public const float MaximumBoost = 20f;

    /// <summary>Linear gain of <paramref name="decibels"/>; 0 at or below <see cref="Silence"/>.</summary>
    public static float ToGain(float decibels) =>
        decibels <= Silence || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>Decibels of a linear gain; <see cref="Silence"/> for 0 and below.</summary>
    public static float FromGain(float gain) =>
        gain > 0f ? MathF.Max(Silence, 20f * MathF.Log10(gain)) : Silence;
}
