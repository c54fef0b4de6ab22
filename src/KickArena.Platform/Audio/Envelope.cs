namespace KickArena.Platform.Audio;

/// <summary>
/// An attack-decay-sustain-release amplitude envelope. The release takes the last
/// <see cref="Release"/> seconds of the sound, starting from whatever level was reached.
/// </summary>
/// <param name="Attack">Seconds from silence to full level.</param>
/// <param name="Decay">Seconds from full level down to <paramref name="Sustain"/>.</param>
/// <param name="Sustain">Level held after the decay, 0..1.</param>
/// <param name="Release">Seconds from the held level to silence, at the end of the sound.</param>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>No shaping: full level throughout.</summary>
    public static Envelope Flat => new(0f, 0f, 1f, 0f);

    /// <summary>A struck sound: instant attack, exponential-feeling fall to silence over <paramref name="seconds"/>.</summary>
    public static Envelope Percussive(float seconds) => new(0.002f, seconds, 0f, 0f);

    /// <summary>Level at <paramref name="time"/> seconds into a sound <paramref name="duration"/> seconds long.</summary>
    public float Evaluate(float time, float duration)
    {
        if (time < 0f || time >= duration)
        {
            return 0f;
        }

        var release = Math.Clamp(Release, 0f, duration);
        var gate = duration - release;
        if (time < gate || release <= 0f)
        {
            return Held(time);
        }

        var start = Held(gate);
        return start * (1f - ((time - gate) / release));
    }

    private float Held(float time)
    {
        if (time < Attack)
        {
            return time / Attack;
        }

        var sustain = Math.Clamp(Sustain, 0f, 1f);
        var t = time - Attack;
        return t < Decay ? 1f - ((1f - sustain) * (t / Decay)) : sustain;
    }
}
