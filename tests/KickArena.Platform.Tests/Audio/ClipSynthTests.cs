/*
 * Checks the synthesizer that builds clips from tones, envelopes and note lists. The tests render
 * at a low 8000 Hz so that beats and cycles fall on round sample numbers, then judge pitch with
 * Cycles, level by minimum and maximum, and silence by exact zeros. ToleranceComparer lets whole
 * arrays be compared despite float rounding.
 */
using KickArena.Platform.Audio;

namespace KickArena.Platform.Tests.Audio;

public sealed class ClipSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void TonesHaveTheirPitchAndLevel(Waveform wave)
    {
        var buffer = ClipSynth.Render(new Tone { Wave = wave, Frequency = 100f, Seconds = 1f, Amplitude = 0.5f }, 8000);

        Assert.Equal(8000, buffer.Length);
        // The first cycle may start at zero with no negative sample before it, so a rise can go
        // uncounted; the range allows for one either way.
        Assert.InRange(Cycles(buffer), 99, 101);
        Assert.InRange(buffer.Max(), 0.48f, 0.5001f);
        Assert.InRange(buffer.Min(), -0.5001f, -0.48f);
    }

    [Fact]
    public void AGlideEndsAtItsEndFrequency()
    {
        var buffer = ClipSynth.Render(new Tone { Wave = Waveform.Square, Frequency = 400f, EndFrequency = 100f, Seconds = 1f }, 8000);

        // 400 samples are 0.05 s: about 20 cycles near 400 Hz at the start, and about 5 near 100
        // Hz at the end.
        Assert.InRange(Cycles(buffer.AsSpan(0, 400)), 19, 21);
        Assert.InRange(Cycles(buffer.AsSpan(7600)), 5, 6);
    }

    [Fact]
    public void NoiseIsRepeatableFromItsSeedAndCentred()
    {
        var a = ClipSynth.Render(new Tone { Wave = Waveform.Noise, Frequency = 0f, Seconds = 0.5f, Seed = 7 }, 8000);
        var b = ClipSynth.Render(new Tone { Wave = Waveform.Noise, Frequency = 0f, Seconds = 0.5f, Seed = 7 }, 8000);
        var c = ClipSynth.Render(new Tone { Wave = Waveform.Noise, Frequency = 0f, Seconds = 0.5f, Seed = 8 }, 8000);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.InRange(a.Average(), -0.05f, 0.05f);
        // Nearly all of the 4000 samples must differ, which rules out noise that holds its values
        // or repeats a short run.
        Assert.InRange(a.Distinct().Count(), 3900, 4000);
    }

    [Fact]
    public void EnvelopeRisesDecaysHoldsAndReleases()
    {
        // The second argument of Evaluate is the whole note length, release included: with length
        // 1 the release runs from 0.8 to 1, so 0.9 is halfway down from 0.5.
        var e = new Envelope(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.2f);

        Assert.Equal(0f, e.Evaluate(0f, 1f), 1e-5f);
        Assert.Equal(0.5f, e.Evaluate(0.05f, 1f), 1e-5f);
        Assert.Equal(1f, e.Evaluate(0.1f, 1f), 1e-5f);
        Assert.Equal(0.75f, e.Evaluate(0.15f, 1f), 1e-5f);
        Assert.Equal(0.5f, e.Evaluate(0.5f, 1f), 1e-5f);
        Assert.Equal(0.25f, e.Evaluate(0.9f, 1f), 1e-5f);
        Assert.Equal(0f, e.Evaluate(1f, 1f));

        // A note shorter than attack plus decay releases from the level it reached.
        Assert.Equal(0.25f, e.Evaluate(0.15f, 0.25f), 1e-5f);
    }

    [Fact]
    public void SequencePlacesNotesOnTheBeatAndMixesChords()
    {
        var notes = new[]
        {
            new Note(0, 1, 69),
            new Note(2, 1, 57, 0.5f),
            new Note(2, 1, 64, 0.5f),
        };

        // At 120 beats a minute one beat is 0.5 s, or 4000 samples. Beats 1 and 3 hold no note and
        // must stay exactly zero, and note 69 gives 440 * 0.5 = 220 cycles in beat 0.
        var buffer = ClipSynth.Sequence(notes, 120f, new Tone { Wave = Waveform.Square, Amplitude = 0.4f }, totalBeats: 4, sampleRate: 8000);

        Assert.Equal(16000, buffer.Length);
        Assert.InRange(Cycles(buffer.AsSpan(0, 4000)), 219, 221);
        Assert.All(buffer[4000..8000], s => Assert.Equal(0f, s));
        // Two notes at 0.4 * 0.5 = 0.2 each add up to 0.4 where their square waves agree in sign.
        Assert.InRange(buffer[8000..12000].Max(), 0.39f, 0.4001f);
        Assert.All(buffer[12000..], s => Assert.Equal(0f, s));
        Assert.Equal(440f, ClipSynth.NoteFrequency(69), 1e-3f);
        Assert.Equal(220f, ClipSynth.NoteFrequency(57), 1e-3f);
    }

    [Fact]
    public void MixAndNormalizeKeepTheShape()
    {
        var target = new float[] { 0.1f, 0.1f, 0.1f };
        // Half of 0.2 and of 0.4 are added from index 1 on; the 0.8 would land past the end of the
        // target and is dropped.
        ClipSynth.MixInto(target, new[] { 0.2f, 0.4f, 0.8f }, offset: 1, gain: 0.5f);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, target, new ToleranceComparer());

        // The peak is 0.3, so everything is scaled by 3.
        ClipSynth.Normalize(target, 0.9f);
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f }, target, new ToleranceComparer());
    }

    /// <summary>
    /// Counts upward crossings, one per cycle, unlike a count of both directions.
    /// </summary>
    private static int Cycles(ReadOnlySpan<float> buffer)
    {
        var rises = 0;
        for (var i = 1; i < buffer.Length; i++)
        {
            if (buffer[i - 1] < 0f && buffer[i] >= 0f)
            {
                rises++;
            }
        }

        return rises;
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-5f;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
