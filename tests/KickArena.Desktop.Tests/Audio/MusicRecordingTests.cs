using KickArena.Platform.Audio;
using KickArena.Platform.Testing;
using KickArena.Sound;

namespace KickArena.Desktop.Tests.Audio;

/// <summary>
/// Whole runs recorded with --audio-out (headless, so in step with game time), with the sound
/// effects turned down to nothing and the music up full, so that the recording holds the music
/// alone. Which tune plays where is found by matching the recording against the synthesised
/// tunes, not by ear.
/// </summary>
public sealed class MusicRecordingTests
{
    private const int Rate = ClipSynth.DefaultSampleRate;

    [Fact]
    public void APlayedLevelOpensOnItsIntroAndRunsIntoItsLoopWithoutAGapAndTheLoopGoesRound()
    {
        var intro = Mono(SoundClipLibrary.Create("level-intro"));
        var loop = Mono(SoundClipLibrary.Create("level-loop"));
        var seconds = (intro.Length + (2 * loop.Length)) / (float)Rate + 1f;
        // Nobody steers: level 0 holds only civilians, so the level neither ends in a win (the
        // victory tune would cut the loop short) nor in a defeat while it is recorded.
        var recording = Record("--level", "0", "--frames", Frames(seconds));

        // The level starts in the first frames: the intro, at full match.
        var (introAt, introMatch) = SignalMatch.BestMatch(recording, intro, 0, Rate / 4, length: 2 * Rate, stride: 4);
        Assert.True(introMatch > 0.97, $"the intro matches {introMatch:0.000} at best");

        // The loop takes over where the intro ends, within two frames.
        var introEnd = introAt + intro.Length;
        var (loopAt, loopMatch) = SignalMatch.BestMatch(recording, loop, introEnd - (Rate / 20), Rate / 10, length: 2 * Rate, stride: 4);
        Assert.True(loopMatch > 0.97, $"the loop matches {loopMatch:0.000} at best");
        Assert.InRange((loopAt - introEnd) / (double)Rate, 0.0, 2.5 / 60.0);

        // It goes round: the same tune again right at its own end, no second play started beside it.
        var (againAt, againMatch) = SignalMatch.BestMatch(recording, loop, loopAt + loop.Length - 64, 128, length: 2 * Rate, stride: 4);
        Assert.True(againMatch > 0.97, $"the loop's second round matches {againMatch:0.000} at best");
        Assert.Equal(loopAt + loop.Length, againAt);
        Assert.True(SignalMatch.Peak(recording) < 1f, $"the recording clips (peak {SignalMatch.Peak(recording):0.000})");
    }

    [Fact]
    public void APlayerWhoHasNotPressedPlayHearsTheMenuThemeGoRound()
    {
        var menu = Mono(SoundClipLibrary.Create("menu-theme"));
        var recording = Record("--frames", Frames((menu.Length / (float)Rate) + 3f));

        // The game scene comes after the privacy note (accepted), on its first frame or so.
        var (at, match) = SignalMatch.BestMatch(recording, menu, 0, Rate / 4, length: 2 * Rate, stride: 4);
        Assert.True(match > 0.97, $"the menu theme matches {match:0.000} at best");
        var (againAt, againMatch) = SignalMatch.BestMatch(recording, menu, at + menu.Length - 64, 128, length: 2 * Rate, stride: 4);
        Assert.True(againMatch > 0.97, $"the menu theme's second round matches {againMatch:0.000} at best");
        Assert.Equal(at + menu.Length, againAt);
    }

    private static string Frames(float seconds) => ((int)MathF.Ceiling(seconds * 60f)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Runs the game headless with the privacy note accepted, no sound effects and full music; the left channel of what it recorded.</summary>
    private static float[] Record(params string[] args)
    {
        var dir = DesktopProcess.TempFolder();
        File.WriteAllText(
            Path.Combine(dir, "settings.json"),
            "{\"PrivacyPolicy\": {\"int\": 1}, \"SoundVolume\": {\"float\": 0}, \"MusicVolume\": {\"float\": 1}}");
        var wav = Path.Combine(dir, "run.wav");
        var outcome = DesktopProcess.Run(string.Empty, ["--headless", "--seed", "3", "--no-ads", "--data-dir", dir, "--audio-out", wav, .. args]);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);
        var clip = WavFile.Load(wav);
        Assert.Equal(Rate, clip.Frequency);
        return Mono(clip);
    }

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


}
