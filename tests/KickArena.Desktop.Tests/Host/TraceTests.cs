/*
 * Runs the game as a separate process with --trace and judges it by its exit code, its stderr and
 * the trace file left behind. The two successful runs pass their file through Read, which checks
 * each line's shape and order before the tests look for particular events. The failing run checks
 * only the exit code and the message.
 */
using System.Text.Json;
using KickArena.Desktop.Host;

namespace KickArena.Desktop.Tests.Host;

/// <summary>--trace through the executable, headless and in a window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class TraceTests(VirtualDisplay display)
{
    [Fact]
    public void AHeadlessBotRunTracesItsKicksDeathsLandingsStatesAndScreens()
    {
        var dir = DesktopProcess.TempFolder();
        var file = Path.Combine(dir, "trace lines.jsonl");
        // The empty display name goes with --headless, and the space in the file name shows that
        // the path arrives as one argument.
        var outcome = DesktopProcess.Run(string.Empty, "--headless", "--autoplay", "--level", "0", "--seed", "3", "--frames", "400", "--no-ads", "--trace", file, "--data-dir", dir);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);

        var events = Read(file);
        foreach (var name in new[] { "kick", "npc_down", "npc_landed", "state", "panel" })
        {
            Assert.Contains(events, e => e.Name == name);
        }

        // The name is tested first because GetProperty throws on an event that has no such
        // property.
        Assert.Contains(events, e => e.Name == "state" && e.Root.GetProperty("state").GetString() == "VictoryLevel");
        Assert.Contains(events, e => e.Name == "panel" && e.Root.GetProperty("panel").GetString() == "Win");
    }

    [DisplayFact]
    public void AWindowedRunTracesToo()
    {
        var dir = DesktopProcess.TempFolder();
        var file = Path.Combine(dir, "trace.jsonl");
        var outcome = DesktopProcess.Run(display.Name, "--autoplay", "--level", "0", "--seed", "3", "--frames", "200", "--fixed-step", "--size", "640x360", "--no-ads", "--mute", "--trace", file, "--data-dir", dir);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);
        Assert.Contains(Read(file), e => e.Name == "kick");
    }

    [Fact]
    public void ATraceThatCannotBeCreatedEndsTheRunBeforeItStarts()
    {
        var dir = DesktopProcess.TempFolder();
        // The parent folder is never made, so the file cannot be created.
        var file = Path.Combine(dir, "no such folder", "trace.jsonl");
        var outcome = DesktopProcess.Run(string.Empty, "--headless", "--frames", "5", "--trace", file, "--data-dir", dir);

        Assert.Equal(ExitCodes.TraceFailed, outcome.ExitCode);
        Assert.StartsWith($"KickArena: cannot write the trace to {file}: ", outcome.Stderr, StringComparison.Ordinal);
    }

    /// <summary>Every line of a trace file; each must be an object stamped with the frame, the clocks and the event, the frames in order.</summary>
    private static List<TraceEvent> Read(string file)
    {
        var events = new List<TraceEvent>();
        // Starting at -1 lets frame 0 pass. Equal frames are accepted, since one frame can trace
        // several events.
        var lastFrame = -1;
        foreach (var line in File.ReadAllLines(file))
        {
            // The document is not disposed: the returned events keep its root element, which would
            // throw on later reads.
            var root = JsonDocument.Parse(line).RootElement;
            var frame = root.GetProperty("frame").GetInt32();
            Assert.True(frame >= lastFrame, $"frame {frame} comes after frame {lastFrame}");
            lastFrame = frame;
            // Game time may not run ahead of real time, beyond 0.0001 for rounding: real 1.99995
            // against game 2.0 passes, 1.9998 fails.
            Assert.True(root.GetProperty("real").GetDouble() >= root.GetProperty("game").GetDouble() - 1e-4, line);
            events.Add(new TraceEvent(root.GetProperty("event").GetString()!, root));
        }

        return events;
    }

    private sealed record TraceEvent(string Name, JsonElement Root);
}
