using KickArena.Platform.Audio;

namespace KickArena.Sound;

/// <summary>
/// The game's sound effects, synthesised: each is a few tones and filtered noise bursts mixed
/// and normalised. Variants of one effect differ in pitch and noise, so repeated plays do not
/// sound mechanical. Load-time work: everything here allocates.
/// </summary>
public static class SoundEffectClips
{
    /// <summary>Loudest sample of an effect.</summary>
    public const float Peak = 0.9f;

    private const int Rate = ClipSynth.DefaultSampleRate;

    /// <summary>The kick that kills: a deep punch with a slap on top.</summary>
    public static AudioClip Kick(string name, float pitch, uint seed)
    {
        var mono = Buffer(0.3f);
        ClipSynth.RenderInto(mono, new Tone { Wave = Waveform.Sine, Frequency = 170f * pitch, EndFrequency = 48f * pitch, Seconds = 0.22f, Amplitude = 0.9f, Envelope = Envelope.Percussive(0.22f) });
        AddNoise(mono, 0f, 0.07f, 0.7f, 3200f * pitch, seed);
        ClipSynth.RenderInto(mono, new Tone { Wave = Waveform.Triangle, Frequency = 1300f * pitch, EndFrequency = 420f, Seconds = 0.018f, Amplitude = 0.35f, Envelope = Envelope.Percussive(0.018f) });
        return Finish(name, mono);
    }

    /// <summary>A flying body striking another: a heavier, duller thud.</summary>
    public static AudioClip BodyHit(string name, float pitch, uint seed)
    {
        var mono = Buffer(0.34f);
        ClipSynth.RenderInto(mono, new Tone { Wave = Waveform.Sine, Frequency = 125f * pitch, EndFrequency = 42f * pitch, Seconds = 0.28f, Amplitude = 0.9f, Envelope = Envelope.Percussive(0.28f) });
        AddNoise(mono, 0f, 0.12f, 0.55f, 1400f * pitch, seed);
        AddNoise(mono, 0.035f, 0.08f, 0.3f, 900f * pitch, seed + 17);
        return Finish(name, mono);
    }

    /// <summary>A kicked body landing: a low thump and a short scrape across the floor.</summary>
    public static AudioClip BodyFall(string name, float pitch, uint seed)
    {
        var mono = Buffer(0.45f);
        ClipSynth.RenderInto(mono, new Tone { Wave = Waveform.Sine, Frequency = 95f * pitch, EndFrequency = 36f * pitch, Seconds = 0.36f, Amplitude = 0.85f, Envelope = Envelope.Percussive(0.36f) });
        AddNoise(mono, 0f, 0.3f, 0.35f, 650f * pitch, seed, new Envelope(0.01f, 0.3f, 0f, 0f));
        return Finish(name, mono);
    }

    /// <summary>A gunshot: a sharp crack over a short boom, with a little tail.</summary>
    public static AudioClip Gunshot(string name, float pitch, uint seed)
    {
        var mono = Buffer(0.42f);
        AddNoise(mono, 0f, 0.4f, 0.85f, 9000f * pitch, seed, new Envelope(0.001f, 0.09f, 0.12f, 0.3f));
        ClipSynth.RenderInto(mono, new Tone { Wave = Waveform.Sine, Frequency = 210f * pitch, EndFrequency = 58f, Seconds = 0.14f, Amplitude = 0.7f, Envelope = Envelope.Percussive(0.14f) });
        ClipSynth.RenderInto(mono, new Tone { Wave = Waveform.Triangle, Frequency = 2600f * pitch, EndFrequency = 900f, Seconds = 0.012f, Amplitude = 0.4f, Envelope = Envelope.Percussive(0.012f) });
        return Finish(name, mono);
    }

    /// <summary>A projectile striking the player: a falling, slightly buzzy zap that reads as "ouch".</summary>
    public static AudioClip PlayerHit(string name, float pitch, uint seed)
    {
        var mono = Buffer(0.3f);
        ClipSynth.RenderInto(mono, new Tone { Wave = Waveform.Triangle, Frequency = 640f * pitch, EndFrequency = 210f * pitch, Seconds = 0.24f, Amplitude = 0.6f, Envelope = new Envelope(0.004f, 0.05f, 0.6f, 0.12f) });
        ClipSynth.RenderInto(mono, new Tone { Wave = Waveform.Square, Frequency = 320f * pitch, EndFrequency = 105f * pitch, Seconds = 0.2f, Amplitude = 0.12f, Envelope = new Envelope(0.004f, 0.05f, 0.5f, 0.1f) });
        AddNoise(mono, 0f, 0.06f, 0.45f, 4000f, seed);
        return Finish(name, mono);
    }

    /// <summary>One soft footstep.</summary>
    public static AudioClip Footstep(string name, float pitch, uint seed)
    {
        var mono = Buffer(0.1f);
        AddNoise(mono, 0f, 0.07f, 0.7f, 1100f * pitch, seed);
        ClipSynth.RenderInto(mono, new Tone { Wave = Waveform.Sine, Frequency = 130f * pitch, EndFrequency = 70f * pitch, Seconds = 0.06f, Amplitude = 0.5f, Envelope = Envelope.Percussive(0.06f) });
        return Finish(name, mono, 0.7f);
    }

    /// <summary>An ordinary button: a short, bright tick.</summary>
    public static AudioClip ButtonClick(string name)
    {
        var mono = Buffer(0.07f);
        ClipSynth.RenderInto(mono, new Tone { Wave = Waveform.Triangle, Frequency = 880f, Seconds = 0.05f, Amplitude = 0.6f, Envelope = Envelope.Percussive(0.05f) });
        ClipSynth.RenderInto(mono, new Tone { Wave = Waveform.Sine, Frequency = 1760f, Seconds = 0.025f, Amplitude = 0.3f, Envelope = Envelope.Percussive(0.025f) });
        return Finish(name, mono, 0.7f);
    }

    /// <summary>The start button: three quick rising notes (C, E, G).</summary>
    public static AudioClip StartClick(string name)
    {
        var mono = Buffer(0.3f);
        var step = 0.065f;
        float[] notes = [523.25f, 659.25f, 783.99f];
        for (var i = 0; i < notes.Length; i++)
        {
            var length = i == notes.Length - 1 ? 0.15f : 0.07f;
            var at = mono.AsSpan(Frames(i * step));
            ClipSynth.RenderInto(at, new Tone { Wave = Waveform.Triangle, Frequency = notes[i], Seconds = length, Amplitude = 0.55f, Envelope = new Envelope(0.003f, length, 0f, 0f) });
            ClipSynth.RenderInto(at, new Tone { Wave = Waveform.Square, Frequency = notes[i] * 2f, Seconds = length * 0.6f, Amplitude = 0.06f, Envelope = Envelope.Percussive(length * 0.6f) });
        }

        return Finish(name, mono, 0.75f);
    }

    /// <summary>Smooths a buffer with a one-pole low-pass filter at <paramref name="cutoff"/> hertz (noise becomes a thud or a hiss).</summary>
    public static void LowPass(Span<float> buffer, float cutoff, int sampleRate = Rate)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>Adds a burst of white noise through a low-pass filter, <paramref name="start"/> seconds in.</summary>
    public static void AddNoise(float[] mix, float start, float seconds, float amplitude, float cutoff, uint seed, Envelope? envelope = null)
    {
        ArgumentNullException.ThrowIfNull(mix);
        var noise = ClipSynth.Render(new Tone { Wave = Waveform.Noise, Frequency = 0f, Seconds = seconds, Amplitude = 1f, Seed = seed });
        LowPass(noise, cutoff);

        // The filter takes the edge off the level too: bring the burst back to its peak before shaping it.
        ClipSynth.Normalize(noise, 1f);
        var shape = envelope ?? Envelope.Percussive(seconds);
        for (var i = 0; i < noise.Length; i++)
        {
            noise[i] *= amplitude * shape.Evaluate((float)i / Rate, seconds);
        }

        ClipSynth.MixInto(mix, noise, Frames(start));
    }

    private static float[] Buffer(float seconds) => new float[Frames(seconds)];

    private static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    private static AudioClip Finish(string name, float[] mono, float peak = Peak)
    {
        ClipSynth.Normalize(mono, peak);
        return ClipSynth.ToClip(name, mono);
    }
}
