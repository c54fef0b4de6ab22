using System.Text.Json;
using System.Text.RegularExpressions;

namespace KickArena.Desktop.Tests.Host;

/// <summary>The bot playing the executable headless, from a fresh start.</summary>
public sealed partial class AutoplayProcessTests
{
    [GeneratedRegex(@"^level (\d+): (won|lost) in \d+\.\d s, hp \d+/3, kills \d+/\d+$")]
    private static partial Regex SummaryLine();

    [Fact]
    public void TheBotPassesThePrivacyNoteWithoutStoringItPlaysFromTheMenuAndPrintsOneLinePerLevel()
    {
        var dir = DesktopProcess.TempFolder();
        var outcome = DesktopProcess.Run(string.Empty, "--headless", "--autoplay", "--frames", "1500", "--seed", "3", "--data-dir", dir);
        Assert.True(outcome.ExitCode == 0, outcome.Stderr);

        // Standard output holds the summary lines and nothing else, the levels in order from 0.
        var lines = outcome.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length >= 2, outcome.Stdout);
        var levels = new List<int>();
        foreach (var line in lines)
        {
            var match = SummaryLine().Match(line);
            Assert.True(match.Success, $"not a summary line: '{line}'");
            levels.Add(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(0, levels[0]);
        for (var i = 1; i < levels.Count; i++)
        {
            // A level is retried (the same number) or followed by the next.
            Assert.InRange(levels[i] - levels[i - 1], 0, 1);
        }

        Assert.StartsWith("level 0: won", lines[0], StringComparison.Ordinal);

        // The note was passed for the run, not accepted (consent is only ever the person's); progress
        // is stored as a player's would be.
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.False(json.RootElement.TryGetProperty("PrivacyPolicy", out _), File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.True(json.RootElement.GetProperty("Level").GetProperty("int").GetInt32() >= 1);
    }
}
