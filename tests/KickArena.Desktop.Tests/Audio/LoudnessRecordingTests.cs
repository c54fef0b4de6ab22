using KickArena.Platform.Audio;

namespace KickArena.Desktop.Tests.Audio;

/// <summary>
/// How loud the game is as a player hears it with the stored volumes at their defaults: a minute
/// of the bot playing, recorded with --audio-out (headless, in step with the frames).
/// </summary>
public sealed class LoudnessRecordingTests
{
    private const int Rate = ClipSynth.DefaultSampleRate;

    [Fact]
    public void ABotSessionAtTheDefaultVolumesIsAboutMinus16LufsAndNeverClips()
    {
        var dir = DesktopProcess.TempFolder();
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"PrivacyPolicy\": {\"int\": 1}}");
        var wav = Path.Combine(dir, "run.wav");
        var outcome = DesktopProcess.Run(string.Empty, ["--headless", "--autoplay", "--level", "2", "--seed", "3", "--no-ads", "--frames", "3600", "--data-dir", dir, "--audio-out", wav]);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);
        Assert.Contains("won in", outcome.Stdout, StringComparison.Ordinal);

        var clip = WavFile.Load(wav);
        Assert.Equal(2, clip.Channels);
        var all = new float[clip.Samples * 2];
        clip.GetData(all, 0);
        var left = new float[clip.Samples];
        var right = new float[clip.Samples];
        for (var i = 0; i < clip.Samples; i++)
        {
            left[i] = all[2 * i];
            right[i] = all[(2 * i) + 1];
        }

        var loudness = Loudness.Integrated(left, right, Rate);
        Assert.InRange(loudness, -17.5, -14.5);

        // The limiter's ceiling is the loudest a sample gets, a decibel under full scale.
        var peak = all.Max(MathF.Abs);
        Assert.True(peak <= AudioSystem.LimiterCeiling + (1f / 32768f), $"the mix peaks at {20 * MathF.Log10(peak):0.00} dBFS");

        // Balanced, not limited flat: only moments of a whole minute reach the ceiling.
        var limited = all.Count(s => MathF.Abs(s) > 0.98f * AudioSystem.LimiterCeiling);
        Assert.True(limited < all.Length / 10000, $"{limited} samples at the ceiling");
    }

    [Theory]
    [InlineData(1f, 1f, 0.0)]
    [InlineData(0.5f, 0.5f, -6.02)]
    [InlineData(0.5f, 0f, -9.03)]
    public void TheMeasureReadsA1KhzSineAsTheStandardSays(float leftAmplitude, float rightAmplitude, double expected)
    {
        var left = new float[5 * Rate];
        var right = new float[5 * Rate];
        for (var i = 0; i < left.Length; i++)
        {
            var s = MathF.Sin(2f * MathF.PI * 1000f * i / Rate);
            left[i] = leftAmplitude * s;
            right[i] = rightAmplitude * s;
        }

        Assert.Equal(expected, Loudness.Integrated(left, right, Rate), 0.1);
    }
}
