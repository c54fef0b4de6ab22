using System.Globalization;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;

namespace KickArena.Desktop.Samples;

/// <summary>
/// The gallery's sound: a four-bar loop (lead, bass, kick, snare and hats in A minor at 120 beats
/// a minute) on the Music group, a blip on the Sound group for every button click, and the
/// slider setting "MusicVolume". Everything is synthesised at start-up; nothing is loaded.
/// </summary>
public static class DemoTune
{
    /// <summary>Tempo of the loop.</summary>
    public const float BeatsPerMinute = 120f;

    /// <summary>Length of the loop in beats: four bars of four.</summary>
    public const int Beats = 16;

    /// <summary>Where the slider starts: a little under full volume.</summary>
    public const float StartVolume = 0.8f;

    /// <summary>Root note of each bar's chord (MIDI): A minor, F, C, G.</summary>
    public static ReadOnlySpan<int> BarRoots => [45, 41, 48, 43];

    /// <summary>Length of the loop in seconds.</summary>
    public static float LoopSeconds => Beats * 60f / BeatsPerMinute;

    /// <summary>
    /// The music level for a slider position 0..1: gain = value², the usual fader taper, so the
    /// middle of the track is -12 dB and the left end is silence.
    /// </summary>
    public static float SliderDecibels(float value) => Decibel.FromGain(Math.Clamp(value, 0f, 1f) * Math.Clamp(value, 0f, 1f));

    /// <summary>Adds the music and the click to the scene being built and hooks them to the widgets.</summary>
    public static void Build(Engine engine, DemoWidgets widgets)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(widgets);
        var mixer = engine.Audio.Mixer;

        var player = engine.CreateObject("Music");
        var music = player.AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        music.OutputAudioMixerGroup = mixer.FindGroup("Music");
        music.Loop = true;
        music.Clip = BuildTune();
        music.Play();

        var sound = engine.CreateObject("Click sound").AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        sound.OutputAudioMixerGroup = mixer.FindGroup("Sound");
        var click = BuildClick();
        widgets.Button.onClick.AddListener(() => sound.PlayOneShot(click));

        var shown = int.MinValue;
        var label = widgets.SliderLabel;
        void SetVolume(float value)
        {
            var db = SliderDecibels(value);
            mixer.SetFloat(AudioMixer.MusicVolumeParameter, db);

            // A new text only when the shown figure changes.
            var rounded = (int)MathF.Round(db);
            if (rounded != shown)
            {
                shown = rounded;
                label.text = db <= Decibel.Silence
                    ? "Music off"
                    : string.Create(CultureInfo.InvariantCulture, $"Music {rounded} dB");
            }
        }

        widgets.Slider.onValueChanged.AddListener(SetVolume);
        widgets.Slider.value = StartVolume;
        SetVolume(widgets.Slider.value);
    }

    /// <summary>
    /// Renders the loop: every voice sequenced over the same 16 beats, mixed and normalised. Made
    /// anew for each gallery (a few milliseconds) so no engine shares a clip another could edit.
    /// </summary>
    private static AudioClip BuildTune()
    {
        const double bar = 4;
        var secondsPerBeat = 60.0 / BeatsPerMinute;

        // Lead: a square wave, short notes with a little space between them.
        (double Beat, double Length, int Note)[] phrase =
        [
            (0, 0.5, 76), (0.5, 0.5, 69), (1, 0.5, 72), (1.5, 0.5, 76), (2, 1, 74), (3, 0.5, 72), (3.5, 0.5, 71),
            (4, 0.5, 69), (4.5, 0.5, 72), (5, 1, 77), (6, 0.5, 76), (6.5, 0.5, 72), (7, 1, 69),
            (8, 0.5, 67), (8.5, 0.5, 72), (9, 0.5, 76), (9.5, 0.5, 79), (10, 1, 76), (11, 0.5, 74), (11.5, 0.5, 72),
            (12, 1, 71), (13, 0.5, 74), (13.5, 0.5, 79), (14, 0.5, 74), (14.5, 0.5, 71), (15, 0.9, 71),
        ];
        var lead = new List<Note>(phrase.Length);
        foreach (var (beat, length, note) in phrase)
        {
            lead.Add(new Note(beat, length * 0.9, note, 0.85f));
        }

        var leadVoice = new Tone { Wave = Waveform.Square, Amplitude = 0.16f, Envelope = new Envelope(0.005f, 0.08f, 0.55f, 0.05f) };

        // Bass: eighth notes on each bar's root, jumping an octave on the off-beats of beats 2 and 4.
        var bass = new List<Note>();
        for (var b = 0; b < BarRoots.Length; b++)
        {
            for (var e = 0; e < 8; e++)
            {
                var note = BarRoots[b] + (e is 3 or 7 ? 12 : 0);
                bass.Add(new Note((b * bar) + (e * 0.5), 0.42, note, e % 2 == 0 ? 1f : 0.75f));
            }
        }

        var bassVoice = new Tone { Wave = Waveform.Triangle, Amplitude = 0.5f, Envelope = new Envelope(0.004f, 0.12f, 0.7f, 0.04f) };
        var bassEdge = bassVoice with { Wave = Waveform.Saw, Amplitude = 0.1f };

        var mix = ClipSynth.Sequence(lead, BeatsPerMinute, leadVoice, Beats);
        ClipSynth.MixInto(mix, ClipSynth.Sequence(bass, BeatsPerMinute, bassVoice, Beats));
        ClipSynth.MixInto(mix, ClipSynth.Sequence(bass, BeatsPerMinute, bassEdge, Beats));

        // Drums: kick on 1 and 3 (and the and of 3), snare on 2 and 4, hats on every eighth.
        var kick = ClipSynth.Render(new Tone { Wave = Waveform.Sine, Frequency = 150f, EndFrequency = 45f, Seconds = 0.22f, Amplitude = 0.9f, Envelope = Envelope.Percussive(0.22f) });
        var snare = ClipSynth.Render(new Tone { Wave = Waveform.Noise, Frequency = 0f, Seconds = 0.16f, Amplitude = 0.32f, Envelope = Envelope.Percussive(0.16f), Seed = 7 });
        ClipSynth.RenderInto(snare, new Tone { Wave = Waveform.Sine, Frequency = 190f, EndFrequency = 150f, Seconds = 0.1f, Amplitude = 0.3f, Envelope = Envelope.Percussive(0.1f) });
        var hat = ClipSynth.Render(new Tone { Wave = Waveform.Noise, Frequency = 0f, Seconds = 0.035f, Amplitude = 0.12f, Envelope = Envelope.Percussive(0.035f), Seed = 3 });
        for (var b = 0; b < Beats / bar; b++)
        {
            var start = b * bar;
            Hit(mix, kick, start, secondsPerBeat);
            Hit(mix, kick, start + 2, secondsPerBeat);
            Hit(mix, kick, start + 2.5, secondsPerBeat, 0.6f);
            Hit(mix, snare, start + 1, secondsPerBeat);
            Hit(mix, snare, start + 3, secondsPerBeat);
            for (var e = 0; e < 8; e++)
            {
                Hit(mix, hat, start + (e * 0.5), secondsPerBeat, e % 2 == 0 ? 1f : 0.6f);
            }
        }

        ClipSynth.Normalize(mix, 0.8f);
        return ClipSynth.ToClip("Gallery tune", mix);
    }

    private static void Hit(float[] mix, float[] sound, double beat, double secondsPerBeat, float gain = 1f) =>
        ClipSynth.MixInto(mix, sound, (int)Math.Round(beat * secondsPerBeat * ClipSynth.DefaultSampleRate), gain);

    /// <summary>Two quick rising square blips.</summary>
    private static AudioClip BuildClick()
    {
        var blip = new Tone { Wave = Waveform.Square, Frequency = 880f, Seconds = 0.05f, Amplitude = 0.35f, Envelope = new Envelope(0.002f, 0.04f, 0.3f, 0.008f) };
        var mono = new float[(int)(0.13f * ClipSynth.DefaultSampleRate)];
        ClipSynth.RenderInto(mono, blip);
        ClipSynth.RenderInto(mono.AsSpan((int)(0.05f * ClipSynth.DefaultSampleRate)), blip with { Frequency = 1320f, Seconds = 0.08f, Envelope = Envelope.Percussive(0.08f) });
        return ClipSynth.ToClip("Gallery click", mono);
    }
}
