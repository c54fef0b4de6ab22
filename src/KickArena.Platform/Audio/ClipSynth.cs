namespace KickArena.Platform.Audio;

/// <summary>
/// Builds sounds from code: tones (sine, square, saw, triangle, noise) with envelopes and pitch
/// glides, mixing of buffers, and note sequences for music. Buffers are mono float PCM; wrap
/// the result with <see cref="ToClip"/>. Load-time work: it allocates freely.
/// </summary>
public static class ClipSynth
{
    /// <summary>Rate of the synthesised clips unless asked otherwise, in frames per second.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>Frequency in hertz of a MIDI note number (equal temperament, A4 = 69 = 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>Renders one tone to a new mono buffer.</summary>
    public static float[] Render(Tone tone, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(tone);
        var frames = FrameCount(tone.Seconds, sampleRate);
        var buffer = new float[frames];
        RenderInto(buffer, tone, sampleRate);
        return buffer;
    }

    /// <summary>Adds one tone into <paramref name="target"/> from its first frame (as far as it fits).</summary>
    public static void RenderInto(Span<float> target, Tone tone, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(tone);
        if (!(tone.Seconds > 0f))
        {
            return;
        }

        var frames = Math.Min(target.Length, FrameCount(tone.Seconds, sampleRate));
        var start = MathF.Max(0f, tone.Frequency);
        var end = MathF.Max(0f, tone.EndFrequency ?? tone.Frequency);
        var glide = start > 0f && end > 0f && end != start;
        var ratio = glide ? MathF.Log(end / start) : 0f;
        var noise = tone.Seed == 0 ? 0x9E3779B9u : tone.Seed;
        var held = NextNoise(ref noise);
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / sampleRate;
            var frequency = glide ? start * MathF.Exp(ratio * (t / tone.Seconds)) : start;
            var p = (float)(phase - Math.Floor(phase));
            float value;
            switch (tone.Wave)
            {
                case Waveform.Sine:
                    value = MathF.Sin(2f * MathF.PI * p);
                    break;
                case Waveform.Square:
                    value = p < 0.5f ? 1f : -1f;
                    break;
                case Waveform.Saw:
                    value = (2f * p) - 1f;
                    break;
                case Waveform.Triangle:
                    value = p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
                    break;
                default:
                    // A new random value per period when pitched, per sample when not.
                    if (frequency <= 0f || phase + (frequency / sampleRate) >= Math.Floor(phase) + 1.0)
                    {
                        held = NextNoise(ref noise);
                    }

                    value = held;
                    break;
            }

            target[i] += value * tone.Amplitude * tone.Envelope.Evaluate(t, tone.Seconds);
            phase += frequency / sampleRate;
        }
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/> from frame <paramref name="offset"/> (clipped at the end).</summary>
    public static void MixInto(Span<float> target, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        if (offset >= target.Length)
        {
            return;
        }

        var count = Math.Min(source.Length, target.Length - offset);
        for (var i = 0; i < count; i++)
        {
            target[offset + i] += source[i] * gain;
        }
    }

    /// <summary>
    /// Renders a note sequence with <paramref name="instrument"/> (its wave, level and envelope;
    /// each note sets pitch and length) at <paramref name="beatsPerMinute"/>. The buffer lasts
    /// until the last note ends, or <paramref name="totalBeats"/> when longer (loops that rest at their end).
    /// </summary>
    public static float[] Sequence(IReadOnlyList<Note> notes, float beatsPerMinute, Tone instrument, double totalBeats = 0, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentNullException.ThrowIfNull(instrument);
        if (!(beatsPerMinute > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "The tempo must be above 0.");
        }

        var secondsPerBeat = 60.0 / beatsPerMinute;
        var endBeat = Math.Max(0, totalBeats);
        foreach (var note in notes)
        {
            endBeat = Math.Max(endBeat, note.StartBeat + note.LengthBeats);
        }

        var buffer = new float[FrameCount((float)(endBeat * secondsPerBeat), sampleRate)];
        foreach (var note in notes)
        {
            if (note.LengthBeats <= 0 || note.StartBeat < 0)
            {
                continue;
            }

            var tone = instrument with
            {
                Frequency = NoteFrequency(note.MidiNote),
                EndFrequency = null,
                Seconds = (float)(note.LengthBeats * secondsPerBeat),
                Amplitude = instrument.Amplitude * note.Velocity,
            };
            var offset = (int)Math.Round(note.StartBeat * secondsPerBeat * sampleRate);
            if (offset < buffer.Length)
            {
                RenderInto(buffer.AsSpan(offset), tone, sampleRate);
            }
        }

        return buffer;
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        var scale = peak / max;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= scale;
        }
    }

    /// <summary>Wraps a mono buffer as a clip.</summary>
    public static AudioClip ToClip(string name, float[] mono, int sampleRate = DefaultSampleRate) =>
        new(name, mono, 1, sampleRate);

    private static int FrameCount(float seconds, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        return seconds > 0f ? (int)Math.Ceiling(seconds * (double)sampleRate) : 0;
    }

    private static float NextNoise(ref uint state)
    {
        // xorshift32: cheap, deterministic and independent of the game's random stream.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }
}
