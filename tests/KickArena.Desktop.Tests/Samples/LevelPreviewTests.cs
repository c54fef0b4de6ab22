/*
 * Runs the executable without a window and judges it by exit code and stderr. A normal run of the
 * game ends with a summary holding "state=", which a preview must not print, while broken content
 * must stop the program with a single message.
 */
using KickArena.Desktop.Host;

namespace KickArena.Desktop.Tests.Samples;

/// <summary>The --preview of a level, the game at a chosen level, and what the executable does with broken content.</summary>
public sealed class LevelPreviewTests
{
    [Fact]
    public void TheLargestLevelsPreviewRunsHeadlessAndEndsNormally()
    {
        var outcome = DesktopProcess.Run(string.Empty, "--headless", "--preview", "40", "--frames", "30", "--data-dir", DesktopProcess.TempFolder());

        Assert.True(outcome.ExitCode == 0, outcome.Stderr);
        Assert.DoesNotContain("state=", outcome.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// The pattern fixes the player's height at 0 and leaves x and z open; its character class has
    /// no letters, so a NaN position fails the match.
    /// </summary>
    [Fact]
    public void AChosenLevelIsPlayedAtOnceAndTheSummarySaysWhereThePlayerStands()
    {
        var outcome = DesktopProcess.Run(string.Empty, "--headless", "--level", "40", "--frames", "30", "--seed", "3", "--data-dir", DesktopProcess.TempFolder());

        Assert.True(outcome.ExitCode == 0, outcome.Stderr);
        Assert.Matches(@"; state=StartLevel level=40 player=\([-0-9.]+,0,[-0-9.]+\) hp=3/3 alive=1\n", outcome.Stderr);
    }

    /// <summary>
    /// A null text means the file is deleted instead of overwritten. In the last case the doubled
    /// backslash puts the six characters of the escape into the file, so the JSON reader meets the
    /// escape and not a broken character.
    /// </summary>
    [Theory]
    [InlineData("levels.json", "{ \"repeatLastCount\": 0, \"mapConfigs\": [] }", "KickArena: content/levels.json: mapConfigs: must not be empty")]
    [InlineData("maps.json", "{ \"maps\": [ ", "KickArena: content/maps.json: (file): is not valid JSON at line 1")]
    [InlineData("navigation.json", null, "KickArena: content/navigation.json: (file): cannot be read")]
    [InlineData("levels.json", "{ \"repeatLastCount\": 1, \"mapConfigs\": [ { \"map\": \"\\ud800\" } ] }", "KickArena: content/levels.json: mapConfigs[0].map: holds a lone surrogate escape")]
    public void BrokenContentEndsTheRunWithOneLineAndItsOwnExitCode(string file, string? text, string message)
    {
        // A copy of the executable with its own content folder, so the break stays in the copy.
        var copy = DesktopProcess.TempFolder();
        // The copy needs the whole output folder, since the program is started from it and must
        // find its own libraries beside the altered content.
        CopyDirectory(AppContext.BaseDirectory, copy);
        var path = Path.Combine(copy, "content", file);
        if (text is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, text);
        }

        var outcome = DesktopProcess.RunDll(Path.Combine(copy, "KickArena.Desktop.dll"), string.Empty, "--headless", "--level", "0", "--frames", "5");

        Assert.Equal(ExitCodes.BadContent, outcome.ExitCode);
        // Single makes any second line, such as a stack trace, a failure; only the start of the
        // message is compared, so details may follow it.
        var line = Assert.Single(outcome.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(message, line, StringComparison.Ordinal);
        Assert.Equal(string.Empty, outcome.Stdout);
    }

    private static void CopyDirectory(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It also throws when the
        // target exists, so the destination must be an empty folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
