/*
 * Checks the sink that turns log entries into stderr lines in three ways: the text it writes,
 * which entries it lets through, and that writing one allocates nothing. Formatting and filtering
 * are separate static calls, so each is tested alone, with a writer passed in place of the real
 * stderr.
 */
using KickArena.Desktop.Host;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;

namespace KickArena.Desktop.Tests.Host;

public sealed class StderrLogSinkTests
{
    /// <summary>
    /// The frame is padded to six places and a longer one is kept whole, so 12345678 widens the
    /// line. Notice prints as info, and control characters in the message come out as visible
    /// escapes, which keeps one entry on one line.
    /// </summary>
    [Theory]
    [InlineData(7, LogLevel.Info, "window open", "[     7] info: window open")]
    [InlineData(123456, LogLevel.Debug, "shot: fired", "[123456] debug: shot: fired")]
    [InlineData(12345678, LogLevel.Error, "", "[12345678] error: ")]
    [InlineData(8, LogLevel.Notice, "seed 3", "[     8] info: seed 3")]
    [InlineData(9, LogLevel.Info, "sound: recording the mix to /tmp/a\nb\u001b[2J\t.wav", "[     9] info: sound: recording the mix to /tmp/a\\nb\\u001b[2J\\t.wav")]
    public void ALineIsTheFrameRightAlignedTheLevelAndTheMessage(int frame, LogLevel level, string message, string line)
    {
        using var writer = new StringWriter();
        StderrLogSink.Write(new LogEntry(level, message, frame), writer);
        Assert.Equal(line + "\n", writer.ToString());
    }

    /// <summary>
    /// The "ADS:" mark counts only at the start of the message: "no ADS: here" stays hidden at
    /// Info.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Debug, "npc: kicked", false, false)]
    [InlineData(LogLevel.Debug, "npc: kicked", true, true)]
    [InlineData(LogLevel.Info, "window open: 1280x720", false, false)]
    [InlineData(LogLevel.Info, "window open: 1280x720", true, true)]
    [InlineData(LogLevel.Info, "ADS: Disabled.", false, true)]
    [InlineData(LogLevel.Info, "no ADS: here", false, false)]
    [InlineData(LogLevel.Notice, "seed 3", false, true)]
    [InlineData(LogLevel.Warning, "No build settings for agent type ID 4", false, true)]
    [InlineData(LogLevel.Error, "ADS: Interstitial starts.", false, true)]
    public void ByDefaultOnlyNoticesWarningsErrorsAndTheAdsLinesAreShown(LogLevel level, string message, bool verbose, bool shown) =>
        Assert.Equal(shown, StderrLogSink.Shows(new LogEntry(level, message, 1), verbose));

    [Fact]
    public void AnEntryLoggedInPlayAllocatesNothing()
    {
        // Each kick and shot is logged: the sink sits on the frame's path.
        using var writer = new StreamWriter(Stream.Null) { AutoFlush = true };
        var entry = new LogEntry(LogLevel.Debug, "shot: fired", 4242);
        // Warm-up calls get one-time costs, such as compiling the method, out of the way before
        // measuring.
        for (var i = 0; i < 100; i++)
        {
            StderrLogSink.Write(entry, writer);
        }

        // Through the probe: a window that catches the runtime's own work on the thread (a
        // method recompiled while the loop runs) is not the sink's allocation.
        var frame = 0;
        // A new frame number on each call makes the sink format afresh. The copy made by "with" is
        // measured too, so it must not reach the heap either.
        var bytes = AllocationProbe.SteadyBytes(() => StderrLogSink.Write(entry with { Frame = frame++ }, writer), repetitions: 1000);

        Assert.Equal(0, bytes);
    }
}
