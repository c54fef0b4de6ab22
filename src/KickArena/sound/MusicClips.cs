using KickArena.Platform.Audio;

namespace KickArena.Sound;

/// <summary>
/// The game's music, synthesised: a calm menu loop, a level intro that builds into a driving level
/// loop, a fanfare for a won level and a drooping tune for the player's death. Tonal voices are
/// sine and triangle waves and the drums are pitched sweeps and filtered noise, for a soft,
/// rounded chiptune sound.
/// </summary>
/// <remarks>
/// A looping track is rendered with its ringing tails folded back onto its start (as if it had
/// already played once), so the last sample runs into the first with no step and no gap. Tracks
/// that do not loop stop exactly on their last beat, so the next one starts in time.
/// Load-time work: everything here allocates.
/// </remarks>
public static class MusicClips
{
    /// <summary>Loudest sample of a track.</summary>
    public const float Peak = 0.8f;

    /// <summary>Tempo of the menu loop.</summary>
    public const float MenuTempo = 96f;

    /// <summary>Tempo of the level intro and loop.</summary>
    public const float LevelTempo = 128f;

    /// <summary>Length of each loop, beats (four bars of four).</summary>
    public const int LoopBeats = 16;

    /// <summary>Length of the level intro, beats (two bars).</summary>
    public const int IntroBeats = 8;

    private const int Rate = ClipSynth.DefaultSampleRate;

    // MIDI note numbers.
    private const int A2 = 45, C3 = 48, E3 = 52, F3 = 53, G3 = 55, A3 = 57, B3 = 59;
    private const int C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71;
    private const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81;

    private static readonly Tone Pad = new() { Wave = Waveform.Triangle, Amplitude = 0.07f, Envelope = new Envelope(0.35f, 0.5f, 0.7f, 0.5f) };
    private static readonly Tone Bass = new() { Wave = Waveform.Triangle, Amplitude = 0.42f, Envelope = new Envelope(0.006f, 0.18f, 0.6f, 0.06f) };
    private static readonly Tone SubBass = new() { Wave = Waveform.Sine, Amplitude = 0.25f, Envelope = new Envelope(0.006f, 0.18f, 0.6f, 0.06f) };
    private static readonly Tone Pluck = new() { Wave = Waveform.Triangle, Amplitude = 0.13f, Envelope = new Envelope(0.004f, 0.22f, 0.15f, 0.05f) };
    private static readonly Tone Lead = new() { Wave = Waveform.Triangle, Amplitude = 0.2f, Envelope = new Envelope(0.01f, 0.12f, 0.65f, 0.08f) };
    private static readonly Tone LeadShine = new() { Wave = Waveform.Sine, Amplitude = 0.06f, Envelope = new Envelope(0.01f, 0.12f, 0.5f, 0.08f) };

    /// <summary>The menu: C, A minor, F, G at a relaxed pace, with pads, a plucked arpeggio and a gentle tune.</summary>
    public static AudioClip MenuTheme(string name)
    {
        var score = new Score(MenuTempo, LoopBeats);
        int[][] chords = [[C4, E4, G4], [A3, C4, E4], [F3, A3, C4], [G3, B3, D4]];
        int[] roots = [C3, A2, F3 - 12, G3 - 12];
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 4;
            // Each chord rings a little into the next (the last one into the first, folded round).
            foreach (var note in chords[bar])
            {
                score.Add(Pad, at, 4.6, note);
            }

            score.Add(Bass, at, 1.8, roots[bar]);
            score.Add(SubBass, at, 1.8, roots[bar]);
            score.Add(Bass, at + 2, 1.3, roots[bar], 0.8f);
            score.Add(Bass, at + 3.5, 0.4, roots[bar] + 12, 0.6f);

            // Arpeggio: up the chord and an octave, in eighths.
            int[] arp = [chords[bar][0] + 12, chords[bar][1] + 12, chords[bar][2] + 12, chords[bar][0] + 24];
            for (var e = 0; e < 8; e++)
            {
                score.Add(Pluck, at + (e * 0.5), 0.45, arp[e % 4], e % 2 == 0 ? 1f : 0.7f);
            }

            score.Kick(at, 0.45f);
            score.Kick(at + 2, 0.35f);
            score.Hat(at + 1.5, 0.5f);
            score.Hat(at + 3.5, 0.5f);
        }

        (double Beat, double Length, int Note)[] tune =
        [
            (0.5, 0.5, E5), (1, 1, G5), (2, 0.5, E5), (2.5, 1.5, D5),
            (4.5, 0.5, C5), (5, 1, E5), (6, 0.5, C5), (6.5, 1.5, A4),
            (8.5, 0.5, A4), (9, 1, C5), (10, 0.5, A4), (10.5, 1.5, G4),
            (12.5, 0.5, B4), (13, 1, D5), (14, 0.5, B4), (14.5, 1.5, G4),
        ];
        foreach (var (beat, length, note) in tune)
        {
            score.Add(Lead, beat, length * 0.92, note, 0.9f);
            score.Add(LeadShine, beat, length * 0.92, note + 12, 0.9f);
        }

        return score.ToLoop(name);
    }

    /// <summary>The level intro: two bars of A minor that build (arpeggio rising, snare roll) into the loop's first beat.</summary>
    public static AudioClip LevelIntro(string name)
    {
        var score = new Score(LevelTempo, IntroBeats);
        int[] rise = [A3, C4, E4, A4, C5, E5, A5, E5];
        for (var e = 0; e < 16; e++)
        {
            var velocity = 0.55f + (0.45f * e / 15f);
            score.Add(Pluck, e * 0.5, 0.45, rise[e % 8] + (e >= 8 ? 12 : 0), velocity);
        }

        score.Add(Pad, 0, 4, A3);
        score.Add(Pad, 0, 4, E4);
        score.Add(Pad, 4, 3.8, F3);
        score.Add(Pad, 4, 3.8, C4);
        score.Add(Bass, 0, 0.9, A2);
        score.Add(Bass, 4, 0.9, F3 - 12);
        score.Add(Bass, 6, 0.4, E3 - 12, 0.8f);
        score.Add(Bass, 7, 0.4, E3 - 12, 0.9f);
        for (var beat = 0; beat < 6; beat++)
        {
            score.Kick(beat, 0.5f + (0.08f * beat));
        }

        // The roll: sixteenths over the last two beats, getting louder.
        for (var s = 0; s < 8; s++)
        {
            score.Snare(6 + (s * 0.25), 0.35f + (0.08f * s));
        }

        return score.ToTrimmed(name);
    }

    /// <summary>The level loop: A minor, F, C, G with driving bass eighths, a hooky lead and a full beat.</summary>
    public static AudioClip LevelLoop(string name)
    {
        var score = new Score(LevelTempo, LoopBeats);
        int[][] chords = [[A3, C4, E4], [F3, A3, C4], [C4, E4, G4], [G3, B3, D4]];
        int[] roots = [A2, F3 - 12, C3, G3 - 12];
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 4;
            foreach (var note in chords[bar])
            {
                score.Add(Pad, at, 4.6, note, 0.8f);
            }

            for (var e = 0; e < 8; e++)
            {
                var note = roots[bar] + (e is 3 or 7 ? 12 : 0);
                score.Add(Bass, at + (e * 0.5), 0.42, note, e % 2 == 0 ? 1f : 0.75f);
                score.Add(SubBass, at + (e * 0.5), 0.42, note, e % 2 == 0 ? 1f : 0.6f);
            }

            score.Kick(at, 0.8f);
            score.Kick(at + 2, 0.8f);
            score.Kick(at + 2.5, 0.5f);
            score.Snare(at + 1, 0.55f);
            score.Snare(at + 3, 0.55f);
            for (var e = 0; e < 4; e++)
            {
                score.Hat(at + (e * 1.0) + 0.5, e % 2 == 0 ? 0.8f : 0.6f);
            }
        }

        (double Beat, double Length, int Note)[] hook =
        [
            (0, 0.5, E5), (0.5, 0.5, A4), (1, 0.5, C5), (1.5, 0.5, E5), (2, 1, D5), (3, 0.5, C5), (3.5, 0.5, B4),
            (4, 0.5, A4), (4.5, 0.5, C5), (5, 1, F5), (6, 0.5, E5), (6.5, 0.5, C5), (7, 1, A4),
            (8, 0.5, G4), (8.5, 0.5, C5), (9, 0.5, E5), (9.5, 0.5, G5), (10, 1, E5), (11, 0.5, D5), (11.5, 0.5, C5),
            (12, 1, B4), (13, 0.5, D5), (13.5, 0.5, G5), (14, 0.5, D5), (14.5, 0.5, B4), (15, 0.8, B4),
        ];
        foreach (var (beat, length, note) in hook)
        {
            score.Add(Lead, beat, length * 0.85, note, 0.85f);
            score.Add(LeadShine, beat, length * 0.85, note + 12, 0.8f);
        }

        return score.ToLoop(name);
    }

    /// <summary>A won level: a quick rising fanfare and a bright C major chord.</summary>
    public static AudioClip LevelFinish(string name)
    {
        var score = new Score(140f, 8);
        int[] up = [C4, E4, G4, C5, E5, G5];
        for (var i = 0; i < up.Length; i++)
        {
            score.Add(Lead, i * 0.25, 0.3, up[i], 0.8f);
            score.Add(LeadShine, i * 0.25, 0.3, up[i] + 12, 0.7f);
        }

        foreach (var note in new[] { C4, E4, G4, C5 })
        {
            score.Add(Lead with { Envelope = new Envelope(0.01f, 0.4f, 0.55f, 1.6f) }, 1.5, 4.5, note, 0.7f);
            score.Add(Pad, 1.5, 5, note - 12);
        }

        score.Add(Bass, 1.5, 3, C3);
        score.Add(SubBass, 1.5, 3, C3);
        score.Kick(1.5, 0.9f);
        score.Crash(1.5, 0.5f);
        return score.ToTrimmed(name);
    }

    /// <summary>The player's death: four drooping notes, the last one sinking away, over a low thud.</summary>
    public static AudioClip DeathTune(string name)
    {
        var score = new Score(100f, 6);
        (double Beat, double Length, int Note)[] droop = [(0, 0.8, G4), (1, 0.8, F4 + 1), (2, 0.8, F4), (3, 2.6, E4)];
        foreach (var (beat, length, note) in droop)
        {
            var last = note == E4;
            var tone = Lead with { Wave = Waveform.Triangle, Amplitude = 0.3f, Envelope = new Envelope(0.02f, 0.2f, 0.75f, last ? 1.6f : 0.15f) };
            score.Glide(tone, beat, length, note, last ? 0.85f : 0.97f);
            score.Glide(tone with { Wave = Waveform.Sine, Amplitude = 0.12f }, beat, length, note - 12, last ? 0.85f : 0.97f);
        }

        score.Add(Bass, 3, 2.5, A2, 0.9f);
        score.Kick(3, 0.9f);
        return score.ToTrimmed(name);
    }

    /// <summary>
    /// Makes a buffer of exactly <paramref name="loopFrames"/> frames from <paramref name="rendered"/>,
    /// adding everything past the end back in from the start: what rings on past the loop point
    /// sounds over the next pass, so the loop has no seam.
    /// </summary>
    public static float[] Fold(ReadOnlySpan<float> rendered, int loopFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loopFrames, 1);
        var loop = new float[loopFrames];
        for (var i = 0; i < rendered.Length; i++)
        {
            loop[i % loopFrames] += rendered[i];
        }

        return loop;
    }

    /// <summary>A track being written: voices and drums mixed into one buffer, on a grid of beats.</summary>
    private sealed class Score
    {
        /// <summary>Room past the end for tails (folded back or cut off).</summary>
        private const double TailSeconds = 3.0;

        private readonly double _secondsPerBeat;
        private readonly float[] _mix;

        public Score(float beatsPerMinute, int beats)
        {
            _secondsPerBeat = 60.0 / beatsPerMinute;
            Frames = (int)Math.Round(beats * _secondsPerBeat * Rate);
            _mix = new float[Frames + (int)(TailSeconds * Rate)];
        }

        /// <summary>Length of the track, frames.</summary>
        public int Frames { get; }

        public void Add(Tone instrument, double beat, double lengthBeats, int midiNote, float velocity = 1f) =>
            Render(instrument with
            {
                Frequency = ClipSynth.NoteFrequency(midiNote),
                EndFrequency = null,
                Seconds = (float)(lengthBeats * _secondsPerBeat),
                Amplitude = instrument.Amplitude * velocity,
            }, beat);

        /// <summary>A note whose pitch sinks to <paramref name="endRatio"/> of itself over its length.</summary>
        public void Glide(Tone instrument, double beat, double lengthBeats, int midiNote, float endRatio)
        {
            var frequency = ClipSynth.NoteFrequency(midiNote);
            Render(instrument with { Frequency = frequency, EndFrequency = frequency * endRatio, Seconds = (float)(lengthBeats * _secondsPerBeat) }, beat);
        }

        public void Kick(double beat, float velocity) =>
            Render(new Tone { Wave = Waveform.Sine, Frequency = 140f, EndFrequency = 45f, Seconds = 0.2f, Amplitude = 0.75f * velocity, Envelope = Envelope.Percussive(0.2f) }, beat);

        public void Snare(double beat, float velocity)
        {
            Render(new Tone { Wave = Waveform.Sine, Frequency = 200f, EndFrequency = 150f, Seconds = 0.09f, Amplitude = 0.3f * velocity, Envelope = Envelope.Percussive(0.09f) }, beat);
            Noise(beat, 0.15f, 0.32f * velocity, 5000f, 7);
        }

        public void Hat(double beat, float velocity) => Noise(beat, 0.04f, 0.08f * velocity, 9000f, 3);

        public void Crash(double beat, float velocity) => Noise(beat, 1.6f, 0.2f * velocity, 7000f, 11);

        /// <summary>The track looped: tails folded onto the start.</summary>
        public AudioClip ToLoop(string name)
        {
            var loop = Fold(_mix, Frames);
            ClipSynth.Normalize(loop, Peak);
            return ClipSynth.ToClip(name, loop);
        }

        /// <summary>The track cut at its last beat, with a few milliseconds of fade so the cut does not click.</summary>
        public AudioClip ToTrimmed(string name)
        {
            var track = _mix.AsSpan(0, Frames).ToArray();
            var fade = Math.Min(track.Length, Rate / 200);
            for (var i = 0; i < fade; i++)
            {
                track[track.Length - 1 - i] *= (float)i / fade;
            }

            ClipSynth.Normalize(track, Peak);
            return ClipSynth.ToClip(name, track);
        }

        private void Noise(double beat, float seconds, float amplitude, float cutoff, uint seed) =>
            SoundEffectClips.AddNoise(_mix, (float)(beat * _secondsPerBeat), seconds, amplitude, cutoff, seed);

        private void Render(Tone tone, double beat)
        {
            var offset = (int)Math.Round(beat * _secondsPerBeat * Rate);
            if (offset < _mix.Length)
            {
                ClipSynth.RenderInto(_mix.AsSpan(offset), tone);
            }
        }
    }
}
