using System.Text.RegularExpressions;
using KickArena.Desktop.Host;
using KickArena.Desktop.UI;

namespace KickArena.Desktop.Tests.Host;

/// <summary>The real window on a (virtual) X display, checked through its screenshots.</summary>
[Collection(DisplayCollection.Name)]
public sealed partial class WindowTests(VirtualDisplay display)
{
    private const int Width = 640;
    private const int Height = 360;

    private static bool IsRed(byte r, byte g, byte b) => r > 60 && r > 3 * g && r > 3 * b;

    // Narrow hues: the demo scene's own colours, not the overlays' blues and oranges.
    private static bool IsBlue(byte r, byte g, byte b) => b > 100 && g * 2 < b && r * 2 < b;

    private static bool IsYellow(byte r, byte g, byte b) => r > 150 && g * 4 > r * 3 && b * 3 < g;

    /// <summary>
    /// The demo scene's camera looks along +z with a red box at +x, a blue sphere at -x and a
    /// yellow box sliding along +x at 2 units per second.
    /// </summary>
    [DisplayFact]
    public void PlusXIsOnTheRightAndMovingAlongPlusXMovesRight()
    {
        var dir = DesktopProcess.TempFolder();
        var early = Path.Combine(dir, "früh shot.png"); // non-ASCII and a space: the path is ours, not the C library's
        var late = Path.Combine(dir, "late.png");
        var first = Shoot(dir, early, frames: 50);
        var second = Shoot(dir, late, frames: 110);

        var a = PngImage.Load(early);
        Assert.Equal((Width, Height), (a.Width, a.Height));
        var red = a.Centroid(IsRed);
        var blue = a.Centroid(IsBlue);
        Assert.True(red.Count > 200, $"red box not seen ({red.Count} pixels)");
        Assert.True(blue.Count > 200, $"blue sphere not seen ({blue.Count} pixels)");
        Assert.True(red.X > Width / 2, $"the object at +x is drawn at x = {red.X:0}, left of the centre");
        Assert.True(blue.X < Width / 2, $"the object at -x is drawn at x = {blue.X:0}, right of the centre");

        AssertTheRedBoxIsLitFromAboveRightAndFront(a);
        AssertBlobShadowsDarkenTheFloor(a);

        var before = a.Centroid(IsYellow);
        var after = PngImage.Load(late).Centroid(IsYellow);
        Assert.True(before.Count > 100 && after.Count > 100, $"sliding box not seen ({before.Count}, {after.Count} pixels)");
        Assert.True(after.X > before.X + 40, $"the box moved along +x from x = {before.X:0} to {after.X:0} on screen");

        // The frame path, drawing included, allocates nothing once running.
        foreach (var log in (string[])[first, second])
        {
            // The whole log on failure: what ran in the steady frames is the lead to what allocated.
            Assert.True(ZeroSteadyBytes().IsMatch(log), log);
        }
    }

    [DisplayFact]
    public void FullscreenStartsBorderlessOverTheWholeScreen()
    {
        var shot = Path.Combine(DesktopProcess.TempFolder(), "full.png");
        Shoot(DesktopProcess.TempFolder(), shot, frames: 10, "--fullscreen");
        var image = PngImage.Load(shot);
        Assert.True(image.Width > Width && image.Height > Height, $"the full-screen frame is only {image.Width}x{image.Height}");
    }

    [DisplayFact]
    public void AScreenshotIntoAMissingFolderFailsWithOneLine()
    {
        var target = Path.Combine(DesktopProcess.TempFolder(), "missing", "shot.png");
        var outcome = DesktopProcess.Run(display.Name, "--frames", "3", "--size", $"{Width}x{Height}", "--screenshot", target, "--data-dir", DesktopProcess.TempFolder());
        Assert.Equal(ExitCodes.ScreenshotFailed, outcome.ExitCode);
        Assert.Contains("cannot write the screenshot", outcome.Stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(target));
    }

    [DisplayFact]
    public void AWindowThatCannotBeOpenedOnTheDisplayGivesOneLine()
    {
        // A display name that exists in the environment but has no server behind it.
        var outcome = DesktopProcess.Run(":987", "--frames", "3", "--size", $"{Width}x{Height}", "--data-dir", DesktopProcess.TempFolder());
        Assert.Equal(ExitCodes.NoDisplay, outcome.ExitCode);
        var line = Assert.Single(outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("KickArena: cannot open a window: cannot connect to the X display ':987'", line, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void ADisplayWithoutOpenGlGivesOneLineInsteadOfACrash()
    {
        using var noGl = VirtualDisplay.StartXvfb("-extension", "GLX");
        var outcome = DesktopProcess.Run(noGl.Name, "--frames", "3", "--size", $"{Width}x{Height}", "--data-dir", DesktopProcess.TempFolder());
        Assert.Equal(ExitCodes.NoDisplay, outcome.ExitCode);
        var line = Assert.Single(outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("offers no OpenGL", line, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void ADisplayWithoutAnOpenGl33ContextGivesOneLineInsteadOfACrash()
    {
        // GLX is there, but Mesa is held to OpenGL 2.1: the window's 3.3 context cannot be made.
        using var old = VirtualDisplay.StartXvfb();
        var outcome = DesktopProcess.Run(
            old.Name, new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" }, "--frames", "3", "--size", $"{Width}x{Height}", "--data-dir", DesktopProcess.TempFolder());
        Assert.True(outcome.ExitCode == ExitCodes.NoDisplay, $"exit {outcome.ExitCode}: {outcome.Stderr}");
        var line = Assert.Single(outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("KickArena: cannot open a window: ", line, StringComparison.Ordinal);
        Assert.Contains("OpenGL 3.3", line, StringComparison.Ordinal);
    }

    [XTestFact]
    public void EscapeDoesNotQuitF3TogglesTheReadoutF11FullScreenAndClosingTheWindowQuits()
    {
        // A level played at once: five presses of Esc leave it paused, and the picture still.
        using var live = LiveWindow.Start(display.Name, "--level", "0", "--size", $"{Width}x{Height}", "--data-dir", DesktopProcess.TempFolder());
        var (x, window) = (live.X, live.Window);
        x.FocusScreenCentre();
        // Each press toggles the pause once a frame has read it; two taps inside one slow frame
        // (a loaded machine draws a frame in 100 ms and more) would count once, so leave room.
        for (var i = 0; i < 5; i++)
        {
            x.Tap(0xFF1B); // Escape
            Thread.Sleep(300);
        }

        Assert.False(live.Process.WaitForExit(500), $"Esc ended the game:\n{live.Log}");

        // F3 shows the frame-time readout in the bottom left corner, over the banner, and hides it again.
        // The pause menu fades in; on a loaded machine it may still be fading: take the corner once still.
        // A tap lost to a slow frame leaves the game running (the view, leaning toward the NPCs
        // as they wander, never settles): one more tap brings the pause.
        var top = FrameTimeOverlay.Place(Width, Height, 30f).Bottom - 40;
        var plain = x.Grab(window, 0, top, 320, 40);
        for (var i = 0; i < 100; i++)
        {
            Thread.Sleep(100);
            var next = x.Grab(window, 0, top, 320, 40);
            var still = Changed(plain, next) == 0;
            plain = next;
            if (still)
            {
                break;
            }

            if (i == 49)
            {
                x.Tap(0xFF1B);
            }
        }

        Assert.NotEmpty(plain);
        x.Tap(0xFFC0); // F3
        Assert.True(WaitFor(() => Changed(plain, x.Grab(window, 0, top, 320, 40)) > 500), $"F3 showed no readout ({Changed(plain, x.Grab(window, 0, top, 320, 40))} pixels differ)");
        x.Tap(0xFFC0);
        Assert.True(WaitFor(() => Changed(plain, x.Grab(window, 0, top, 320, 40)) < 50), $"F3 again left the readout up ({Changed(plain, x.Grab(window, 0, top, 320, 40))} pixels differ)");

        // Borderless full screen covers the whole (virtual) screen; F11 again gives the window back.
        x.Tap(0xFFC8); // F11
        Assert.True(WaitFor(() => x.Size(window).Width >= 1280), $"F11 left the window at {x.Size(window)}");
        x.Tap(0xFFC8);
        Assert.True(WaitFor(() => x.Size(window) == (Width, Height)), $"F11 again left the window at {x.Size(window)}");

        x.RequestClose(window);
        var code = live.WaitForExit(TimeSpan.FromSeconds(15));
        Assert.True(code == 0, $"exit {code}:\n{live.Log}");
        Assert.Contains("info: ran ", live.Log, StringComparison.Ordinal);
    }

    [XTestFact]
    public void AKeyPressedAndReleasedBetweenTwoFramesStillCounts()
    {
        // Press and release sent in one request reach the game in the same read of its events,
        // as a quick tap does on a slow frame: raylib's key state never sees the key down.
        var data = DesktopProcess.TempFolder();
        using var live = LiveWindow.Start(display.Name, "--level", "0", "--size", $"{Width}x{Height}", "--data-dir", data);
        var (x, window) = (live.X, live.Window);
        x.FocusScreenCentre();
        Assert.True(WaitFor(() => live.Log.Contains("first frame after", StringComparison.Ordinal)), $"no frame came\n{live.Log}");
        Thread.Sleep(500);

        // F11, read by the window's own layer.
        x.Hold(0, 0xFFC8);
        Assert.True(WaitFor(() => x.Size(window).Width >= 1280), $"a quick F11 left the window at {x.Size(window)}\n{live.Log}");
        Assert.True(WaitFor(() => StoredFullScreen(Path.Combine(data, "settings.json")) == 1), "a quick F11 stored nothing");
        x.Hold(0, 0xFFC8);
        Assert.True(WaitFor(() => x.Size(window) == (Width, Height)), $"a second quick F11 left the window at {x.Size(window)}");

        // Esc, read through the engine's keys: the game pauses, and the picture comes to rest
        // (while it runs, the view leans toward the wandering NPCs and never settles).
        x.Hold(0, 0xFF1B);
        var rested = false;
        var before = x.Grab(window, 0, 0, Width, Height / 2);
        for (var i = 0; i < 60 && !rested; i++)
        {
            Thread.Sleep(100);
            var next = x.Grab(window, 0, 0, Width, Height / 2);
            rested = Changed(before, next) == 0;
            before = next;
        }

        Assert.True(rested, $"a quick Esc did not pause the game\n{live.Log}");
        x.RequestClose(window);
        Assert.Equal(0, live.WaitForExit(TimeSpan.FromSeconds(15)));
    }

    [XTestFact]
    public void F11GoesThroughTheStoredChoiceAndAfterFullscreenFirstGivesTheWindowBack()
    {
        // --fullscreen stores nothing: the choice is still "windowed", yet the window is full.
        var data = DesktopProcess.TempFolder();
        using var live = LiveWindow.Start(display.Name, "--level", "0", "--fullscreen", "--size", $"{Width}x{Height}", "--data-dir", data);
        var (x, window) = (live.X, live.Window);
        Assert.True(WaitFor(() => x.Size(window).Width >= 1280), $"--fullscreen left the window at {x.Size(window)}");
        x.FocusScreenCentre();

        // A key that comes before the game's frames have begun is not the game's yet.
        Assert.True(WaitFor(() => live.Log.Contains("first frame after", StringComparison.Ordinal)), $"no frame came\n{live.Log}");
        Thread.Sleep(500);
        var settings = Path.Combine(data, "settings.json");
        foreach (var full in (ReadOnlySpan<int>)[0, 1])
        {
            x.Tap(0xFFC8); // F11
            Assert.True(WaitFor(() => full == 1 ? x.Size(window).Width >= 1280 : x.Size(window) == (Width, Height)), $"F11 left the window at {x.Size(window)} for a choice of {full}\n{live.Log}");
            Assert.True(WaitFor(() => StoredFullScreen(settings) == full), $"F11 stored {StoredFullScreen(settings)}, not {full}");
        }

        x.RequestClose(window);
        Assert.Equal(0, live.WaitForExit(TimeSpan.FromSeconds(15)));

        // A later run starts the way this one was left.
        using var next = LiveWindow.Start(display.Name, "--level", "0", "--size", $"{Width}x{Height}", "--data-dir", data);
        Assert.True(WaitFor(() => next.X.Size(next.Window).Width >= 1280), $"the stored choice left the window at {next.X.Size(next.Window)}");
        next.X.RequestClose(next.Window);
        Assert.Equal(0, next.WaitForExit(TimeSpan.FromSeconds(15)));
    }

    /// <summary>Xvfb shows every frame at once, as a display without vertical sync does.</summary>
    [DisplayFact]
    public void ADisplayThatDoesNotHoldFramesGetsThemHeldToItsRefreshUnlessTheCapIsOff()
    {
        string Run(params string[] more)
        {
            var outcome = DesktopProcess.Run(display.Name, ["--frames", "150", "--verbose", "--size", $"{Width}x{Height}", "--mute", "--data-dir", DesktopProcess.TempFolder(), .. more]);
            Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Stderr}");
            return outcome.Stderr;
        }

        Assert.Contains("the display did not hold frames to its refresh: they were held to 60 per second", Run(), StringComparison.Ordinal);
        var off = Run("--fps", "0");
        Assert.Contains("frames not capped (--fps 0)", off, StringComparison.Ordinal);
        Assert.DoesNotContain("held to", off, StringComparison.Ordinal);
    }

    [XTestFact]
    public void AWindowClosedBeforeTheScreenshotFrameFailsWithOneLine()
    {
        var shot = Path.Combine(DesktopProcess.TempFolder(), "never.png");
        using var live = LiveWindow.Start(
            display.Name, "--frames", "1000000", "--screenshot", shot, "--size", $"{Width}x{Height}", "--data-dir", DesktopProcess.TempFolder());
        live.X.RequestClose(live.Window);
        var code = live.WaitForExit(TimeSpan.FromSeconds(15));
        var log = live.Log;
        Assert.True(code == ExitCodes.ScreenshotFailed, $"exit {code}:\n{log}");
        Assert.Single(log.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("KickArena: ", StringComparison.Ordinal) && l.Contains("screenshot", StringComparison.Ordinal));
        Assert.False(File.Exists(shot));
    }

    /// <summary>
    /// The sun shines down, toward -x and +z: the red box's top is brightest, its front (facing
    /// the camera, -z) lit, its -x side (the left one on screen) in ambient light only.
    /// </summary>
    private static void AssertTheRedBoxIsLitFromAboveRightAndFront(PngImage image)
    {
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = Width / 2; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (IsRed(r, g, b))
                {
                    (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
                }
            }
        }

        double Mean(int fromX, int toX, int fromY, int toY)
        {
            double sum = 0;
            var n = 0;
            for (var y = fromY; y <= toY; y++)
            {
                for (var x = fromX; x <= toX; x++)
                {
                    var (r, g, b) = image[x, y];
                    if (IsRed(r, g, b))
                    {
                        sum += r;
                        n++;
                    }
                }
            }

            return n == 0 ? double.NaN : sum / n;
        }

        var w = x1 - x0;
        var h = y1 - y0;
        var side = Mean(x0, x0 + (w / 10), y0 + (h / 3), y1);
        var top = Mean(x0 + (w / 2), x1, y0, y0 + (h / 10));
        var front = Mean(x0 + (w / 2), x1, y0 + (h / 2), y1);
        Assert.True(side < front * 0.6, $"the unlit -x side ({side:0}) should be much darker than the lit front ({front:0})");
        Assert.True(top > front + 10, $"the top ({top:0}) should be brighter than the front ({front:0})");
    }

    /// <summary>Soft shadows are the floor's own colour, darker: count such pixels against the plain floor's.</summary>
    private static void AssertBlobShadowsDarkenTheFloor(PngImage image)
    {
        // The plain floor is the most common green of the picture.
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var p = image[x, y];
                if (p.G > p.R && p.G > p.B)
                {
                    counts[p] = counts.GetValueOrDefault(p) + 1;
                }
            }
        }

        var floor = counts.MaxBy(kv => kv.Value).Key;
        var shaded = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                var k = g / (double)floor.Item2;
                if (k is > 0.3 and < 0.85
                    && Math.Abs(r - (floor.Item1 * k)) < 10 && Math.Abs(b - (floor.Item3 * k)) < 10)
                {
                    shaded++;
                }
            }
        }

        Assert.True(shaded > 150, $"only {shaded} pixels of shaded floor: the blob shadows are missing");
    }

    private static int Changed(int[] before, int[] after)
    {
        var changed = 0;
        for (var i = 0; i < Math.Min(before.Length, after.Length); i++)
        {
            if (before[i] != after[i])
            {
                changed++;
            }
        }

        return changed;
    }

    /// <summary>The stored full-screen choice, or -1 while the settings file does not hold one.</summary>
    private static int StoredFullScreen(string file)
    {
        try
        {
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            return json.RootElement.GetProperty(global::KickArena.UI.Screens.GameShell.FullScreenKey).GetProperty("int").GetInt32();
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException)
        {
            return -1;
        }
    }

    private static bool WaitFor(Func<bool> condition)
    {
        for (var i = 0; i < 150; i++)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(20);
        }

        return false;
    }

    private string Shoot(string dataDir, string path, int frames, params string[] more)
    {
        var outcome = DesktopProcess.Run(
            display.Name, ["--demo", "--frames", frames.ToString(), "--fixed-step", "--seed", "1", "--size", $"{Width}x{Height}", "--screenshot", path, "--data-dir", dataDir, .. more]);
        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Stderr}");
        Assert.True(File.Exists(path), "no screenshot was written");
        Assert.True(outcome.Stdout.Length == 0, $"standard output is not kept clean: {outcome.Stdout}");
        return outcome.Stderr;
    }

    [GeneratedRegex(@"; 0 bytes allocated over steady frames")]
    private static partial Regex ZeroSteadyBytes();
}
