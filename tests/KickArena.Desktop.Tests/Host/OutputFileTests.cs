using System.Diagnostics;
using KickArena.Desktop.Host;

namespace KickArena.Desktop.Tests.Host;

/// <summary>The files a run writes, given something that is not a regular file: refused at once, in one line.</summary>
public sealed class OutputFileTests
{
    [LinuxTheory]
    [InlineData("--record", "fifo", ExitCodes.BadRecording, "is a FIFO, not a regular file")]
    [InlineData("--record", "/dev/full", ExitCodes.BadRecording, "is a device, not a regular file")]
    [InlineData("--audio-out", "fifo", ExitCodes.AudioOutFailed, "is a FIFO, not a regular file")]
    [InlineData("--audio-out", "/dev/full", ExitCodes.AudioOutFailed, "is a device, not a regular file")]
    [InlineData("--screenshot", "fifo", ExitCodes.ScreenshotFailed, "is a FIFO, not a regular file")]
    [InlineData("--screenshot", "/dev/full", ExitCodes.ScreenshotFailed, "is a device, not a regular file")]
    public void AFifoOrADeviceIsRefusedBeforeTheRunAndNeverOpened(string option, string target, int code, string rule)
    {
        var dir = DesktopProcess.TempFolder();
        var path = target;
        if (target == "fifo")
        {
            path = Path.Combine(dir, "out");
            using var mkfifo = Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
        }

        // A window run for the screenshot (refused before any display is asked for), headless for the rest.
        string[] mode = option == "--screenshot" ? [] : ["--headless"];
        var outcome = DesktopProcess.Run(string.Empty, [.. mode, "--level", "0", "--frames", "30", "--data-dir", dir, option, path]);

        Assert.Equal(code, outcome.ExitCode);
        var line = Assert.Single(outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"'{path}' {rule}", line, StringComparison.Ordinal);
    }
}
