/*
 * Records a short headless run to a text file, replays it in a second process and compares the
 * game state that both print to standard error. Hand-written broken recordings then check that a
 * replay is refused with its own exit code and a single line naming the file and the broken rule.
 * Game picks the comparable part out of a log, leaving aside whatever else the two runs print.
 */
using System.Text.RegularExpressions;
using KickArena.Desktop.Host;

namespace KickArena.Desktop.Tests.Host;

/// <summary>--record and --replay through the executable: a run written down and played again, and broken files.</summary>
public sealed partial class RecordingTests
{
    [Fact]
    public void ARecordedRunReplaysHeadlessToTheSameSummary()
    {
        var dir = DesktopProcess.TempFolder();
        var file = Path.Combine(dir, "run.txt");
        var recorded = DesktopProcess.Run(string.Empty, "--headless", "--record", file, "--level", "2", "--seed", "7", "--frames", "90", "--data-dir", dir);
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);
        // Seed and level stand in the header, which is how the replay below can do without those
        // options.
        Assert.StartsWith("KickArena input recording 1\nseed 7\nlevel 2\n", File.ReadAllText(file), StringComparison.Ordinal);

        var replayed = DesktopProcess.Run(string.Empty, "--headless", "--replay", file, "--data-dir", dir);
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);
        Assert.Equal(Game().Match(recorded.Stderr).Value, Game().Match(replayed.Stderr).Value);
        // The replay was given no --frames, so the 90 comes from the recording.
        Assert.Contains("ran 90 frames", replayed.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first text has one row but no end line. In the second, "0 0 nan" is the fifth line; its
    /// leading number is not counted as a value, so nan is value 2. That row is reported although
    /// "end 3" does not match the single row either.
    /// </summary>
    [Theory]
    [InlineData("KickArena input recording 1\nseed 7\nlevel 2\nchannels HorizontalMove VerticalMove\n0 0 0\n", "ends without its \"end N\" line: the recording was cut short")]
    [InlineData("KickArena input recording 1\nseed 7\nlevel 2\nchannels HorizontalMove VerticalMove\n0 0 nan\nend 3\n", "line 5: value 2 must be a number from -1 to 1")]
    [InlineData("a movie\n", "line 1: must begin with")]
    public void ABrokenReplayEndsTheRunWithOneLine(string text, string rule)
    {
        var dir = DesktopProcess.TempFolder();
        var file = Path.Combine(dir, "run.txt");
        File.WriteAllText(file, text);

        var outcome = DesktopProcess.Run(string.Empty, "--headless", "--replay", file, "--data-dir", dir);

        Assert.Equal(ExitCodes.BadRecording, outcome.ExitCode);
        var line = Assert.Single(outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"KickArena: cannot replay: {file}: ", line, StringComparison.Ordinal);
        Assert.Contains(rule, line, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"state=\S+ level=\d+ player=\S+ hp=\S+ alive=\d")]
    private static partial Regex Game();
}
