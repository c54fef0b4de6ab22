/*
 * Runs argument lists through DesktopCommand inside the test process and checks the result,
 * without starting the executable. Rejected input goes through Invoke, which writes its messages
 * to the given writer and returns an exit code. Accepted input goes through Parse and then
 * ToOptions, which takes the parse result, a clock seed and a default data directory and yields
 * the options to check. Relative paths are expected in full form, so those values depend on the
 * current directory of the test process.
 */
using System.Globalization;
using KickArena.Desktop.Host;

namespace KickArena.Desktop.Tests.Host;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs a command line with a fragment of the message it must cause. Values just past
    /// a limit, such as 2147483648 for --level or 1001 for --fps, pin the edge of the range.
    /// Numbers too large for an int must give the range message, not an overflow exception.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames must be a number of frames from 1 to 2147483647, not '0'")]
    [InlineData("--frames -3", "--frames must be a number of frames from 1 to 2147483647")]
    [InlineData("--frames many", "--frames must be a number of frames from 1 to 2147483647, not 'many'")]
    [InlineData("--frames 99999999999", "--frames must be a number of frames from 1 to 2147483647, not '99999999999'")]
    [InlineData("--size 3", "--size must be WIDTHxHEIGHT")]
    [InlineData("--size 640x", "--size must be WIDTHxHEIGHT")]
    [InlineData("--size 0x480", "--size must be WIDTHxHEIGHT")]
    [InlineData("--size -640x480", "--size must be WIDTHxHEIGHT")]
    [InlineData("--size 99999x480", "--size must be WIDTHxHEIGHT")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames")]
    [InlineData("--headless --frames 5 --screenshot shot.png", "cannot be used with --headless")]
    [InlineData("--seed x", "--seed must be a whole number from -2147483648 to 2147483647, not 'x'")]
    [InlineData("--seed 4294967296", "--seed must be a whole number from -2147483648 to 2147483647, not '4294967296'")]
    [InlineData("--seed -2147483649", "--seed must be a whole number from -2147483648 to 2147483647")]
    [InlineData("--level -1", "--level must be a level number from 0 to 2147483647, not '-1'")]
    [InlineData("--level 2147483648", "--level must be a level number from 0 to 2147483647")]
    [InlineData("--audio-out", "--audio-out")]
    [InlineData("--audio-out  ", "--audio-out needs a file name")]
    [InlineData("--demo --level 2", "--demo and --level each choose what the run plays")]
    [InlineData("--record run.txt --autoplay", "--record records a game played from the devices: it cannot be used with --replay, --autoplay, --demo or --preview.")]
    [InlineData("--fps -1", "--fps must be a number of frames per second from 0 to 1000, not '-1'")]
    [InlineData("--fps 1001", "--fps must be a number of frames per second from 0 to 1000, not '1001'")]
    [InlineData("--fps", "--fps")]
    [InlineData("--bogus", "--bogus")]
    public void BadOptionsGiveOneLinePerErrorAndTheOptionsCode(string line, string expected)
    {
        using var error = new StringWriter();
        // Split keeps empty entries, so '--audio-out' followed by two spaces arrives as the option
        // and two empty strings: a name that is given but empty, unlike the row where the value is
        // missing.
        var code = new DesktopCommand().Invoke(line.Split(' '), error);
        Assert.Equal(ExitCodes.BadOptions, code);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        // The prefix is required on each line, so a usage text or a stack trace sent to the same
        // writer fails here.
        Assert.All(lines, l => Assert.StartsWith("KickArena: ", l, StringComparison.Ordinal));
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{0}")]
    [InlineData("--headless {0}")]
    public void AnArgumentStartingWithAnAtSignIsNotReadAsAFileOfArguments(string line)
    {
        // A file of options that would parse cleanly if it were read in place of the argument.
        var file = Path.Combine(DesktopProcess.TempFolder(), "args.rsp");
        File.WriteAllText(file, "--headless\n--frames 3\n");
        using var error = new StringWriter();
        // The path is put in before the split, so it stays one argument only while the temporary
        // folder's path holds no space.
        var code = new DesktopCommand().Invoke(string.Format(CultureInfo.InvariantCulture, line, "@" + file).Split(' '), error);
        Assert.Equal(ExitCodes.BadOptions, code);
        // The message must quote the argument with its at sign, not something taken from the
        // file's contents.
        Assert.Contains($"'@{file}'", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AnOptionValueStartingWithAnAtSignIsTakenAsItStands()
    {
        var command = new DesktopCommand();
        var result = command.Parse(["--data-dir", "@data", "--headless"]);
        Assert.Empty(result.Errors);
        Assert.Equal(Path.GetFullPath("@data"), command.ToOptions(result, 1, null).DataDirectory);
    }

    [Fact]
    public void EveryOptionReachesTheOptions()
    {
        var command = new DesktopCommand();
        // The capital X in 640X360 checks that the size separator is accepted in either case, and
        // -7 that a negative value is not mistaken for an option.
        var result = command.Parse(
            ["--frames", "12", "--size", "640X360", "--data-dir", "data", "--seed", "-7", "--screenshot", "out/shot.png",
             "--fullscreen", "--mute", "--level", "3", "--nav-overlay", "--msaa", "--fixed-step", "--audio-out", "out/tune.wav"]);
        Assert.Empty(result.Errors);
        // The clock seed and the default folder differ from the values on the line, so an ignored
        // option would show up as 99 or '/default'.
        var o = command.ToOptions(result, clockSeed: 99, defaultDataDirectory: "/default");
        Assert.False(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal((640, 360), (o.Width, o.Height));
        Assert.Equal(Path.GetFullPath("data"), o.DataDirectory);
        Assert.Equal(-7, o.Seed);
        Assert.False(o.SeedFromClock);
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.ScreenshotPath);
        Assert.True(o.Fullscreen && o.Mute && o.FixedStep && o.UsesFixedStep && o.NavOverlay && o.Msaa);
        Assert.Equal(3, o.Level);
        Assert.Equal(Path.GetFullPath("out/tune.wav"), o.AudioOutPath);
        Assert.False(o.Demo);
        // --demo needs a parse of its own, since it is refused together with the --level used
        // above.
        Assert.True(command.ToOptions(command.Parse(["--demo"]), 1, null).Demo);
        // Zero is a legal rate and must arrive as 0, distinct from the null that means --fps was
        // not given.
        Assert.Equal(0, command.ToOptions(command.Parse(["--fps", "0"]), 1, null).Fps);
        Assert.Equal(144, command.ToOptions(command.Parse(["--fps", "144"]), 1, null).Fps);
    }

    [Fact]
    public void DefaultsAreAWindowOfTheUsualSizeWithTheClockSeed()
    {
        var command = new DesktopCommand();
        var o = command.ToOptions(command.Parse([]), clockSeed: 99, defaultDataDirectory: "/default");
        Assert.Equal((1280, 720), (o.Width, o.Height));
        // SeedFromClock tells where the seed came from: true for the 99 passed in here, false when
        // --seed is given.
        Assert.Equal((99, true), (o.Seed, o.SeedFromClock));
        Assert.Equal("/default", o.DataDirectory);
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Level);
        Assert.Null(o.AudioOutPath);
        Assert.Null(o.Fps);
        Assert.False(o.Demo || o.Headless || o.Fullscreen || o.Mute || o.UsesFixedStep || o.NavOverlay || o.Msaa);
    }
}
