/*
 * Starts the game as a separate process through DesktopProcess and judges it by its exit code, its
 * two output streams and the files it leaves behind. Runs are either headless or expected to end
 * before a window opens. Most tests use DesktopProcess.Run, which hands back the outcome of a
 * finished process; the signal test starts the process itself, because it must act while the game
 * is running. Tests that depend on stored settings write settings.json into the data folder before
 * the start.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using KickArena.Desktop.Host;

namespace KickArena.Desktop.Tests.Host;

/// <summary>The executable end to end, without a window.</summary>
public sealed class ProcessTests
{
    [Fact]
    public void HeadlessRunOfSixHundredFramesEndsNormallyAndKeepsStdoutClean()
    {
        var dir = DesktopProcess.TempFolder();
        var outcome = DesktopProcess.Run(string.Empty, "--headless", "--frames", "600", "--seed", "5", "--data-dir", dir);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);
        // A single log line on standard output fails this; the seed line is looked for on standard
        // error instead.
        Assert.Equal(string.Empty, outcome.Stdout);
        Assert.Contains("seed 5", outcome.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected fragments are visible characters: a value of 1, a line feed and 2 must come
    /// back with a backslash and the letter n between the digits. Unescaped, a line feed would
    /// break the message in two and an escape sequence would act on the terminal.
    /// </summary>
    [Theory]
    [InlineData(ExitCodes.BadOptions, "\\n2", "--seed", "1\n2")]
    [InlineData(ExitCodes.BadOptions, "\\u001b[31m", "--frames", "\u001b[31m5")]
    [InlineData(ExitCodes.BadOptions, "\\u001b]0;x\\u0007", "--\u001b]0;x\u0007")]
    [InlineData(ExitCodes.BadRecording, "/no\\nsuch/run.txt", "--headless", "--replay", "/no\nsuch/run.txt")]
    [InlineData(ExitCodes.BadRecording, "/no\\nsuch/run.txt", "--headless", "--record", "/no\nsuch/run.txt")]
    [InlineData(ExitCodes.AudioOutFailed, "'/no\\rsuch' does not exist", "--headless", "--frames", "5", "--audio-out", "/no\rsuch/a.wav")]
    public void AControlCharacterInAnArgumentIsEchoedEscapedInTheOneLineMessage(int code, string escaped, params string[] args)
    {
        var outcome = DesktopProcess.Run(string.Empty, args);

        Assert.Equal(code, outcome.ExitCode);
        var line = Assert.Single(outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(escaped, line, StringComparison.Ordinal);
        // Neither an escape character nor a carriage return would split the line above, so each
        // needs a check of its own.
        Assert.DoesNotContain('\u001b', line);
        Assert.DoesNotContain('\r', line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KicksAndSetUpLinesAreLoggedOnlyWhenVerbose(bool verbose)
    {
        // Level 3 with this seed: the bot kicks within the first seconds.
        var dir = DesktopProcess.TempFolder();
        // At the headless step of about 1/60 s, 900 frames are 15 seconds of play.
        string[] args = ["--headless", "--autoplay", "--level", "3", "--frames", "900", "--seed", "3", "--data-dir", dir];
        var outcome = DesktopProcess.Run(string.Empty, verbose ? [.. args, "--verbose"] : args);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);

        Assert.Equal(verbose, outcome.Stderr.Contains("debug: npc: kicked", StringComparison.Ordinal));
        Assert.Equal(verbose, outcome.Stderr.Contains("info: sound: off (headless)", StringComparison.Ordinal));
        // This line must appear exactly once, verbose or not, and carry frame number 1 in its
        // brackets. The milliseconds vary with the machine, so any number will do.
        Assert.Single(outcome.Stderr.Split('\n'), line => System.Text.RegularExpressions.Regex.IsMatch(line, @"^\[ +1\] info: first frame after \d+ ms$"));
        foreach (var line in outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // A quiet run may print only these four kinds of line, so a new message meant to be
            // seen without --verbose has to be added here. In a verbose run any line passes.
            Assert.True(verbose || line.Contains("] info: seed 3", StringComparison.Ordinal) || line.Contains("] info: ran 900 frames", StringComparison.Ordinal)
                || line.Contains("] info: first frame after ", StringComparison.Ordinal)
                || line.Contains(": ADS: ", StringComparison.Ordinal), $"shown without --verbose: {line}");
        }
    }

    [Fact]
    public void ARunThatEndsAtThePrivacyNoteWritesNoSettingsFile()
    {
        // A first run, ended on the note as closing its window would: nothing was stored, so nothing is written.
        var dir = DesktopProcess.TempFolder();
        // Neither --level nor --autoplay is given, so nothing takes the run past the note and all
        // 120 frames are spent on it.
        var outcome = DesktopProcess.Run(string.Empty, "--headless", "--frames", "120", "--data-dir", dir);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);

        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    /// <summary>
    /// Both stored values are needed: 1 would reveal a mute that is saved as 0, and 0 would reveal
    /// a switch that is turned back on when the run ends.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void MuteSilencesOneRunAndLeavesTheStoredSoundSwitchAsItWas(int stored)
    {
        var dir = DesktopProcess.TempFolder();
        // Doubled braces are literal ones in an interpolated string, so a stored 1 gives {
        // "MasterVolume": { "int": 1 } }.
        File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{ \"MasterVolume\": {{ \"int\": {stored} }} }}");
        var outcome = DesktopProcess.Run(string.Empty, "--headless", "--mute", "--level", "0", "--frames", "30", "--data-dir", dir);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);

        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.Equal(stored, json.RootElement.GetProperty("MasterVolume").GetProperty("int").GetInt32());
    }

    /// <summary>Ctrl+C, a plain kill and a closed terminal all end a run as closing its window does.</summary>
    [LinuxTheory]
    [InlineData(2, "SIGINT")]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public void AStopSignalSavesPrintsTheSummaryAndEndsNormally(int signal, string name)
    {
        var dir = DesktopProcess.TempFolder();
        // Without --frames the run has no budget and goes on until the signal, which is why each
        // wait for it below has a time limit.
        using var process = Process.Start(DesktopProcess.StartInfo(string.Empty, "--headless", "--seed", "3", "--level", "0", "--data-dir", dir))!;
        // Filled by the output handler on another thread while the test runs, so both sides lock
        // it.
        var log = new StringBuilder();
        // The event stays set, so the line may arrive before or after the test begins to wait.
        var running = new ManualResetEventSlim();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (log)
            {
                // Data is null once the stream ends; that adds only a line break, and the
                // null-conditional test below passes over it.
                log.AppendLine(e.Data);
            }

            // Logged once the run listens for signals, before its first frame.
            if (e.Data?.Contains("seed 3", StringComparison.Ordinal) == true)
            {
                running.Set();
            }
        };
        // Reading begins only after the handler is attached, so that no early line is lost.
        process.BeginErrorReadLine();
        try
        {
            // A signal sent too early would meet the system's default action and end the process
            // with nothing saved and no summary.
            Assert.True(running.Wait(TimeSpan.FromSeconds(30)), "the run never started");
            // A result of 0 means only that the signal was sent; the process ends later.
            Assert.Equal(0, Kill(process.Id, signal));
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), $"{name} did not end the run");
            // The wait with a time limit can return before the redirected output is read to its
            // end. This one waits for that too, so the last lines are in the log.
            process.WaitForExit();
            string text;
            lock (log)
            {
                text = log.ToString();
            }

            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}:\n{text}");
            Assert.Contains($"info: {name} came", text, StringComparison.Ordinal);
            Assert.Contains("info: ran ", text, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(dir, "settings.json")), "the settings were not saved");
        }
        finally
        {
            // Still running only if a check above failed; without this the process would outlive
            // the test.
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    /// <summary>Said before anything runs: not after a million frames, and not as "access denied".</summary>
    [Theory]
    [InlineData("missing/shot.png", "the folder '{0}/missing' does not exist")]
    [InlineData("", "'{0}' is a folder; give the name of the file to write")]
    [InlineData("notes.txt/shot.png", "'{0}/notes.txt' is a file, not a folder")]
    public void AScreenshotThatCannotBeWrittenIsRefusedAtStart(string target, string expected)
    {
        var dir = DesktopProcess.TempFolder();
        // Stands where the third row's path needs a folder.
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a folder");
        // The empty target means the data folder itself, an existing folder given as the file
        // name.
        var path = target.Length == 0 ? dir : Path.Combine(dir, target);

        // No display either: the screenshot is the first thing found wrong.
        var outcome = DesktopProcess.Run(string.Empty, "--frames", "1000000", "--screenshot", path, "--data-dir", dir);
        Assert.Equal(ExitCodes.ScreenshotFailed, outcome.ExitCode);
        var line = Assert.Single(outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The whole line is compared, from the prefix to the full stop, with the data folder put
        // in place of {0}.
        Assert.Equal($"KickArena: cannot write the screenshot: {string.Format(CultureInfo.InvariantCulture, expected, dir)}.", line);
    }

    [Fact]
    public void ACorruptSettingsFileFoundAtStartIsReportedOnStandardError()
    {
        var dir = DesktopProcess.TempFolder();
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ not json");
        var outcome = DesktopProcess.Run(string.Empty, "--headless", "--frames", "3", "--data-dir", dir);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);
        Assert.Contains("unreadable", outcome.Stderr, StringComparison.Ordinal);
        // The run carries on and exits with 0, yet exactly one file under the corrupt name must be
        // left for the player to find.
        Assert.Single(Directory.GetFiles(dir, "settings.corrupt-*.json"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithADataDirNothingElseIsTouchedWithoutOneTheConfigurationFolderIsMade(bool dataDir)
    {
        var root = DesktopProcess.TempFolder();
        var home = Path.Combine(root, "home");
        var config = Path.Combine(root, "config");
        var data = Path.Combine(root, "data");
        // Both variables point below the temporary root at folders the test does not create, so
        // any that exist afterwards were made by the run.
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = config };
        string[] args = dataDir ? ["--headless", "--frames", "3", "--data-dir", data] : ["--headless", "--frames", "3"];

        var outcome = DesktopProcess.Run(string.Empty, environment, args);

        Assert.True(outcome.ExitCode == 0, outcome.Stderr);
        // XDG_CONFIG_HOME is set in both cases, so the home folder must not be created even when
        // no data folder is given.
        Assert.False(Directory.Exists(home));
        Assert.Equal(!dataDir, Directory.Exists(config));
        Assert.Equal(dataDir, Directory.Exists(data));
        Assert.Equal(!dataDir, Directory.Exists(Path.Combine(config, "KickArena")));

        // Three frames of the privacy note store nothing, so no settings file is written anywhere.
        Assert.False(File.Exists(Path.Combine(data, "settings.json")));
        Assert.False(File.Exists(Path.Combine(config, "KickArena", "settings.json")));
    }

    [Fact]
    public void WithoutADisplayTheWindowRunFailsWithOneLine()
    {
        var outcome = DesktopProcess.Run(string.Empty, "--frames", "5", "--data-dir", DesktopProcess.TempFolder());
        Assert.Equal(ExitCodes.NoDisplay, outcome.ExitCode);
        var line = Assert.Single(outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot open a window", line, StringComparison.Ordinal);
        // The message must name the variable that tells a program which X display to use.
        Assert.Contains("DISPLAY", line, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var outcome = DesktopProcess.Run(string.Empty, "--help");
        Assert.Equal(0, outcome.ExitCode);
        // The value names in angle brackets are part of the check, so renaming one in the help
        // text fails here.
        foreach (var option in new[] { "--headless", "--demo", "--audio-out <FILE>", "--level <N>" })
        {
            Assert.Contains(option, outcome.Stdout, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void BadOptionsFromTheShellFailWithoutTheHelpText()
    {
        var outcome = DesktopProcess.Run(string.Empty, "--size", "huge");
        Assert.Equal(ExitCodes.BadOptions, outcome.ExitCode);
        Assert.Single(outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Both streams are searched, as a usage text could be printed on either.
        Assert.DoesNotContain("Usage", outcome.Stderr + outcome.Stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// Process.Kill cannot choose the signal, so this calls the C library's kill through a function
    /// pointer and returns its result: 0 when the signal was sent, -1 on failure. It depends on
    /// libc.so.6, so its caller is limited to Linux.
    /// </summary>
    private static unsafe int Kill(int pid, int signal)
    {
        var libc = NativeLibrary.Load("libc.so.6");
        try
        {
            return ((delegate* unmanaged<int, int, int>)NativeLibrary.GetExport(libc, "kill"))(pid, signal);
        }
        finally
        {
            // Balances the Load above, even if the export is not found.
            NativeLibrary.Free(libc);
        }
    }
}
