using KickArena.Desktop.Host;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;

namespace KickArena.Desktop.Tests.Host;

public sealed class StderrLogSinkTests
{
    [Theory]
    [InlineData(7, LogLevel.Info, "window open", "[     7] info: window open")]
    [InlineData(123456, LogLevel.Debug, "shot: fired", "[123456] debug: shot: fired")]
    [InlineData(12345678, LogLevel.Error, "", "[12345678] error: ")]
    public void ALineIsTheFrameRightAlignedTheLevelAndTheMessage(int frame, LogLevel level, string message, string line)
    {
        using var writer = new StringWriter();
        StderrLogSink.Write(new LogEntry(level, message, frame), writer);
        Assert.Equal(line + "\n", writer.ToString());
    }

    [Fact]
    public void AnEntryLoggedInPlayAllocatesNothing()
    {
        // Each kick and shot is logged: the sink sits on the frame's path.
        using var writer = new StreamWriter(Stream.Null) { AutoFlush = true };
        var entry = new LogEntry(LogLevel.Debug, "shot: fired", 4242);
        for (var i = 0; i < 100; i++)
        {
            StderrLogSink.Write(entry, writer);
        }

        // Through the probe: a window that catches the runtime's own work on the thread (a
        // method recompiled while the loop runs) is not the sink's allocation.
        var frame = 0;
        var bytes = AllocationProbe.SteadyBytes(() => StderrLogSink.Write(entry with { Frame = frame++ }, writer), repetitions: 1000);

        Assert.Equal(0, bytes);
    }
}
