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
        Assert.Equal(string.Empty, outcome.Stdout);
        Assert.Contains("seed 5", outcome.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void ACorruptSettingsFileFoundAtStartIsReportedOnStandardError()
    {
        var dir = DesktopProcess.TempFolder();
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ not json");
        var outcome = DesktopProcess.Run(string.Empty, "--headless", "--frames", "3", "--data-dir", dir);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);
        Assert.Contains("unreadable", outcome.Stderr, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(dir, "settings.corrupt-*.json"));
    }

    [Fact]
    public void WithoutADisplayTheWindowRunFailsWithOneLine()
    {
        var outcome = DesktopProcess.Run(string.Empty, "--frames", "5", "--data-dir", DesktopProcess.TempFolder());
        Assert.Equal(ExitCodes.NoDisplay, outcome.ExitCode);
        var line = Assert.Single(outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot open a window", line, StringComparison.Ordinal);
        Assert.Contains("DISPLAY", line, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var outcome = DesktopProcess.Run(string.Empty, "--help");
        Assert.Equal(0, outcome.ExitCode);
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
        Assert.DoesNotContain("Usage", outcome.Stderr + outcome.Stdout, StringComparison.Ordinal);
    }
}
