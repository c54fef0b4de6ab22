/*
 * Checks the demo scene's sound and caption by two routes. Two tests start the executable through
 * DesktopProcess and judge its exit code, its stderr and the recorded WAV file; the others build a
 * scene in a TestHost in this process, step it or render audio blocks by hand, and read the result
 * directly. The helpers at the end look components up across the scene roots and reduce sample
 * buffers to one number (peak, RMS, or power at one pitch), so assertions about sound become plain
 * comparisons.
 */
using System.Text.RegularExpressions;
using KickArena.Desktop.Audio;
using KickArena.Desktop.Host;
using KickArena.Desktop.Samples;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;
using KickArena.Platform.UI;

namespace KickArena.Desktop.Tests.Samples;

/// <summary>The gallery: its tune, click, volume slider and caption, and the --audio-out recording.</summary>
public sealed partial class GalleryTests
{
    private const int Rate = AudioCapture.SampleRate;

    /// <summary>
    /// The length, level and pitch checks all read the one recording: 600 frames at 60 per second
    /// are 10 s, or 20 beats of half a second, enough for the 16-beat loop and the first bar of its
    /// repeat.
    /// </summary>
    [Fact]
    public void HeadlessDemoRecordsTheTuneFrameForFrameWithoutClippingOrAllocating()
    {
        var dir = DesktopProcess.TempFolder();
        var wav = Path.Combine(dir, "tune.wav");
        const int frames = 600;
        var outcome = DesktopProcess.Run(string.Empty, "--demo", "--headless", "--frames", $"{frames}", "--audio-out", wav, "--data-dir", dir);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);
        Assert.Matches(ZeroSteadyBytes(), outcome.Stderr);

        var clip = WavFile.Load(wav);
        Assert.Equal((2, Rate), (clip.Channels, clip.Frequency));
        Assert.Equal(frames * Rate / 60, clip.Samples);

        // Samples counts per channel, so the interleaved left and right values need twice that
        // many floats; left sample i sits at index 2i.
        var stereo = new float[clip.Samples * 2];
        clip.GetData(stereo, 0);
        var left = new float[clip.Samples];
        var peak = 0f;
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = stereo[2 * i];
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(stereo[2 * i]), MathF.Abs(stereo[(2 * i) + 1])));
        }

        // The tune is normalised to 0.8 and the slider starts at 0.8 (gain 0.64): about 0.51 at its loudest.
        Assert.InRange(peak, 0.3f, 0.9f);

        // Listening to the bass: on the second beat of each bar (no kick drum there) the
        // strongest note from C2 to A3 is the bar's root, and the loop starts over after 16 beats.
        var beat = Rate / 2;
        // The first root is appended again so that the last pass checks the bar after the loop
        // restarts.
        int[] roots = [.. DemoTune.BarRoots, DemoTune.BarRoots[0]];
        for (var b = 0; b < roots.Length; b++)
        {
            // Bar b starts at beat 4b, and the +1 moves to its second beat. The further 800
            // samples skip the start of that beat, and 4000 samples are about 0.09 s at 44100 Hz.
            // For b = 1 the window starts at 5 × 22050 + 800 = 111050.
            var segment = new ArraySegment<float>(left, (((4 * b) + 1) * beat) + 800, 4000);
            // Range takes a start and a count, so this tries MIDI notes 36 to 57.
            var strongest = Enumerable.Range(36, 22).MaxBy(n => Power(segment, ClipSynth.NoteFrequency(n)));
            Assert.True(strongest == roots[b], $"bar {b + 1}: the bass plays MIDI {strongest}, not {roots[b]}");
            // The strongest of several near-zero powers would still name some note, so the level
            // is checked as well.
            Assert.True(Rms(segment) > 0.02f, $"bar {b + 1} is nearly silent");
        }
    }

    /// <summary>
    /// The cases fail in different ways: a folder that does not exist, a path that is itself a
    /// folder, and a device that can be opened but not written.
    /// </summary>
    [Theory]
    [InlineData("missing-folder/tune.wav")]
    [InlineData(".")]
    [InlineData("/dev/full")] // opens, then every write fails: a full disk
    public void AnAudioOutFileThatCannotBeWrittenFailsTheRunWithOneLine(string relative)
    {
        var dir = DesktopProcess.TempFolder();
        var path = Path.Combine(dir, relative);
        // Path.Combine returns a rooted second argument unchanged, so the device case is not
        // placed under the temporary folder. Where the device does not exist the case returns
        // early and counts as passed.
        if (relative.StartsWith('/') && !File.Exists(relative))
        {
            return;
        }

        var outcome = DesktopProcess.Run(string.Empty, "--headless", "--frames", "120", "--audio-out", path, "--data-dir", dir);
        Assert.True(outcome.ExitCode == ExitCodes.AudioOutFailed, $"exit {outcome.ExitCode}: {outcome.Stderr}");
        // Other stderr lines are allowed, but exactly one may carry the program's prefix; a stack
        // trace or a claim that the recording succeeded is ruled out below.
        var line = Assert.Single(outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("KickArena:", StringComparison.Ordinal));
        Assert.StartsWith("KickArena: cannot write the --audio-out file", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", outcome.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("recorded to", outcome.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSliderSetsTheMusicLevelAndAClickSoundsOnTheSoundGroup()
    {
        using var host = new TestHost().Build(DemoScene.Build);
        host.Step();
        var mixer = host.Engine.Audio.Mixer;
        var slider = FindInScene<Slider>(host.Engine);
        var button = FindInScene<Button>(host.Engine);
        host.Engine.Audio.DrivenByOutput = true;
        // Room for a tenth of a second: Rate / 10 frames of two floats each.
        var buffer = new float[Rate / 10 * 2];

        Assert.True(mixer.GetFloat(AudioMixer.MusicVolumeParameter, out var start));
        Assert.Equal(DemoTune.SliderDecibels(DemoTune.StartVolume), start, 1e-4f);
        host.Engine.Audio.Render(buffer, Rate / 10);
        var loud = Peak(buffer);
        Assert.True(loud > 0.05f, $"the tune peaks at {loud}");

        slider.value = 0.5f;
        Assert.True(mixer.GetFloat(AudioMixer.MusicVolumeParameter, out var half));
        // The level follows the square of the slider: 0.5² = 0.25, and 20·log10(0.25) is about
        // -12.04 dB.
        Assert.Equal(-12.04f, half, 0.01f);

        // At the left end the music is silent; only the click is heard, through the Sound group.
        // (The mixer fades a change in over one block so it does not click.)
        slider.value = 0f;
        Assert.True(mixer.GetFloat(AudioMixer.MusicVolumeParameter, out var off));
        Assert.Equal(Decibel.Silence, off);
        host.Engine.Audio.Render(buffer, Rate / 10);
        // The first block still holds the fade down from the old level, so only the second one can
        // be expected to be exactly zero.
        host.Engine.Audio.Render(buffer, Rate / 10);
        Assert.Equal(0f, Peak(buffer));

        button.onClick.Invoke();
        host.Engine.Audio.Render(buffer, Rate / 10);
        Assert.True(Peak(buffer) > 0.05f, "the click is not heard");
        mixer.SetFloat(AudioMixer.SoundVolumeParameter, Decibel.Silence);
        // This block lets the fade to silence pass before the next click; without it the click
        // could be heard during the fade.
        host.Engine.Audio.Render(buffer, Rate / 10);
        button.onClick.Invoke();
        host.Engine.Audio.Render(buffer, Rate / 20);
        Assert.Equal(0f, Peak(buffer));
    }

    [Fact]
    public void TheCaptionNamesThePerformersMotionAsItCycles()
    {
        using var host = new TestHost().Build(DemoScene.Build);
        var caption = Assert.Single(FindAllInScene<Text>(host.Engine), t => t.SceneObject.Name == "Performer caption");
        var seen = new List<string>();
        // The steps add up, so the caption is read at 0.5 s, 2.5 s and 4 s. The runs last from 1.5
        // s to 3.6 s, which puts each reading well inside its own motion.
        foreach (var seconds in (float[])[0.5f, 2f, 1.5f])
        {
            host.StepSeconds(seconds);
            seen.Add(caption.text);
        }

        // Idle for 1.5 s, three runs of 0.7 s, then the front kick.
        Assert.Equal(["Performer: Idle", "Performer: Run", "Performer: FrontKick"], seen);
    }

    [Fact]
    public void TheRecordingKeepsFractionsOfFramesAndCopiesWhatADevicePlays()
    {
        using var host = new TestHost().Build(_ => { });
        var audio = host.Engine.Audio;
        var path = Path.Combine(DesktopProcess.TempFolder(), "capture.wav");
        using (var capture = AudioCapture.Create(path, TextWriter.Null)!)
        {
            // Steps of 1/64 s are 689.0625 frames each: the fractions add up rather than being lost.
            for (var i = 0; i < 64; i++)
            {
                // Dropping the fraction would give 64 × 689 = 44096 frames, four short of the full
                // second; carried over, 0.0625 makes up one extra frame every 16 steps.
                capture.RenderFor(audio, 1.0 / 64);
            }

            Assert.Equal(Rate, capture.Frames);

            var device = new CountingSink();
            var tee = capture.Tap(device);
            var block = new float[512 * 2];
            Array.Fill(block, 0.25f);
            tee.Push(block, 512);
            // One push must reach the device once and also add its 512 frames to the recording,
            // after the second already rendered.
            Assert.Equal((1, Rate + 512L), (device.Pushes, capture.Frames));
            Assert.True(capture.Finish(TextWriter.Null));
        }

        var clip = WavFile.Load(path);
        Assert.Equal(Rate + 512, clip.Samples);
        var tail = new float[2];
        // The offset counts stereo frames, so this reads the very last one, which must come from
        // the pushed block.
        clip.GetData(tail, Rate + 511);
        Assert.Equal(0.25f, tail[0], 1e-4f);
    }

    private static T FindInScene<T>(Engine engine)
        where T : class
    {
        // Returns the first match in root order and throws when there is none, so a missing widget
        // is reported by its type name.
        foreach (var root in engine.Roots)
        {
            if (root.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"The gallery has no {typeof(T).Name}.");
    }

    private static List<T> FindAllInScene<T>(Engine engine)
        where T : class
    {
        var all = new List<T>();
        var some = new List<T>();
        foreach (var root in engine.Roots)
        {
            // The list is reused for each root, so this relies on the call replacing its contents;
            // appended results would be added to the total again.
            root.GetComponentsInChildren(some);
            all.AddRange(some);
        }

        return all;
    }

    /// <summary>
    /// Largest absolute sample, or 0 for an empty span. MathF.Max passes NaN on, so a NaN sample
    /// also fails the silence checks.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    /// <summary>
    /// Sums in double to limit rounding over thousands of samples. The segment must not be empty,
    /// as 0 / 0 gives NaN.
    /// </summary>
    private static float Rms(ArraySegment<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / samples.Count);
    }

    /// <summary>Power of one frequency in the samples (Goertzel).</summary>
    private static double Power(ArraySegment<float> samples, float frequency)
    {
        // The recurrence needs only this coefficient and its last two states, a being the newer.
        // The result is not divided by the length, so it only ranks pitches measured over the same
        // segment.
        var k = 2 * Math.Cos(2 * Math.PI * frequency / Rate);
        double a = 0, b = 0;
        foreach (var s in samples)
        {
            (a, b) = (s + (k * a) - b, a);
        }

        return (a * a) + (b * b) - (k * a * b);
    }

    /// <summary>
    /// The leading "; " ties the zero to the start of the number, so "10 bytes" does not match.
    /// </summary>
    [GeneratedRegex(@"; 0 bytes allocated over steady frames")]
    private static partial Regex ZeroSteadyBytes();

    /// <summary>
    /// Stands in for a sound device and counts calls, not frames, so a block that was split or sent
    /// twice would show.
    /// </summary>
    private sealed class CountingSink : IAudioSink
    {
        public int Pushes { get; private set; }

        public bool NeedsBuffer => true;

        public void Push(ReadOnlySpan<float> stereo, int frames) => Pushes++;

        public void Dispose()
        {
        }
    }
}
