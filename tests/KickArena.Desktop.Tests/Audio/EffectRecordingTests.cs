using System.Globalization;
using System.Text.RegularExpressions;
using KickArena.Platform.Audio;
using KickArena.Platform.Testing;
using KickArena.Sound;

namespace KickArena.Desktop.Tests.Audio;

/// <summary>
/// A level played by the bot and recorded with --audio-out (headless, at a fixed step, so the
/// recording runs in step with the frames), with the music turned down to nothing. Each kick and
/// gunshot the game logged is looked for in the recording by matching the synthesised clips, and
/// must start on the very frame of its log line.
/// </summary>
public sealed partial class EffectRecordingTests
{
    private const int Rate = ClipSynth.DefaultSampleRate;

    /// <summary>Samples of one frame at the fixed step of 1/60 s.</summary>
    private const int FrameSamples = Rate / 60;

    /// <summary>How much of each clip is matched: its first 46 ms, the attack, which stands out of the mix.</summary>
    private const int Attack = 2048;

    private const string Kicked = "npc: kicked";

    private const string Fired = "shot: fired";

    [Fact]
    public void EveryKickAndGunshotOfAPlayedLevelSoundsOnTheFrameItHappened()
    {
        // Level 3 has a gunman among the civilians: within 500 frames of this seed the bot kicks
        // several of them and the gunman fires at it, some sounds overlapping the tails of others.
        var (recording, events) = Record("--level", "3", "--frames", "500");
        var kicks = Clips("kick-1", "kick-2", "kick-3");
        var shots = Clips("gunshot-1", "gunshot-2");
        Assert.True(events.Count(e => e.Kind == Kicked) >= 2, $"too few kicks logged: {events.Count(e => e.Kind == Kicked)}");
        Assert.True(events.Count(e => e.Kind == Fired) >= 1, "no shot logged");

        var failures = new List<string>();
        foreach (var (frame, kind) in events)
        {
            var (clips, others) = kind == Kicked ? (kicks, shots) : (shots, kicks);

            // The log's frames count from 1 and the recording holds 1/60 s for each, from sample 0:
            // a sound started on frame F begins the audio rendered after it, at (F - 1) frames in.
            var first = (frame - 1) * FrameSamples;

            // Searched from three frames early to three late at every sample, so a sound a frame
            // off is found there, and fails.
            var (at, match, clip) = BestMatch(recording, clips, first - (3 * FrameSamples), 6 * FrameSamples);
            var (_, rival, rivalClip) = BestMatch(recording, others, at, 0);
            var heard = $"{kind} on frame {frame}: {clip} matches {match:0.000} at frame {1 + (at / (double)FrameSamples):0.00}, {rivalClip} {rival:0.000}";

            // A kick is often heard over the previous body's fall or a gunshot's tail, which takes
            // the match down to about 0.75; it still stands out well above the other kind of sound there.
            // (A body's blow is too like a kick over the attack to tell apart this way.)
            if (at < first || at >= first + FrameSamples || match < 0.65 || match < rival + 0.2)
            {
                failures.Add(heard);
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
        Assert.True(SignalMatch.Peak(recording) < 1f, $"the recording clips (peak {SignalMatch.Peak(recording):0.000})");
    }

    [GeneratedRegex(@"^\[\s*(\d+)\] debug: (npc: kicked|shot: fired)$", RegexOptions.Multiline)]
    private static partial Regex EventLine();

    /// <summary>Runs the bot through a level with the privacy note accepted, full sound effects and no music; the left channel of the recording and the kicks and shots logged, by frame.</summary>
    private static (float[] Recording, List<(int Frame, string Kind)> Events) Record(params string[] args)
    {
        var dir = DesktopProcess.TempFolder();
        File.WriteAllText(
            Path.Combine(dir, "settings.json"),
            "{\"PrivacyPolicy\": {\"int\": 1}, \"SoundVolume\": {\"float\": 1}, \"MusicVolume\": {\"float\": 0}}");
        var wav = Path.Combine(dir, "run.wav");
        // Verbose: the kick and shot lines are debug lines.
        var outcome = DesktopProcess.Run(string.Empty, ["--headless", "--autoplay", "--fixed-step", "--seed", "3", "--no-ads", "--verbose", "--data-dir", dir, "--audio-out", wav, .. args]);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);
        var clip = WavFile.Load(wav);
        Assert.Equal(Rate, clip.Frequency);
        var events = new List<(int, string)>();
        foreach (Match m in EventLine().Matches(outcome.Stderr.ReplaceLineEndings("\n")))
        {
            events.Add((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value));
        }

        return (Mono(clip), events);
    }

    private static (string Name, float[] Samples)[] Clips(params string[] names) =>
        Array.ConvertAll(names, n => (n, Mono(SoundClipLibrary.Create(n))));

    private static float[] Mono(AudioClip clip)
    {
        var all = new float[clip.Samples * clip.Channels];
        clip.GetData(all, 0);
        var mono = new float[clip.Samples];
        for (var i = 0; i < mono.Length; i++)
        {
            mono[i] = all[i * clip.Channels];
        }

        return mono;
    }

    /// <summary>
    /// Where in <paramref name="recording"/>, from <paramref name="from"/> over
    /// <paramref name="span"/> samples, one of <paramref name="clips"/> matches best, which one and
    /// how well (normalised correlation over the clip's attack, 1 the same shape).
    /// </summary>
    private static (int At, double Match, string Clip) BestMatch(float[] recording, (string Name, float[] Samples)[] clips, int from, int span)
    {
        var best = (At: -1, Match: double.NegativeInfinity, Clip: string.Empty);
        foreach (var (name, clip) in clips)
        {
            for (var at = Math.Max(from, 0); at <= from + span && at + clip.Length <= recording.Length; at++)
            {
                var match = SignalMatch.Correlation(recording, at, clip, Math.Min(clip.Length, Attack));
                if (match > best.Match)
                {
                    best = (at, match, name);
                }
            }
        }

        return best;
    }

}
