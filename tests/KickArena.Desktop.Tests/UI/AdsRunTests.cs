/*
 * Starts headless runs with chosen settings and reads what happened from stderr, where both the ad
 * messages and the closing state summary appear. Each run gets its own data folder, so nothing
 * stored by one can affect another.
 */
namespace KickArena.Desktop.Tests.UI;

/// <summary>The simulated ads of a whole run, without a window, as its log tells them.</summary>
public sealed class AdsRunTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunLoadsTheSimulatedBannerAndNoAdsTurnsThemIntoLogLinesOnly(bool noAds)
    {
        var args = new List<string> { "--headless", "--frames", "200", "--seed", "4", "--level", "0", "--data-dir", DesktopProcess.TempFolder() };
        if (noAds)
        {
            args.Add("--no-ads");
        }

        var outcome = DesktopProcess.Run(string.Empty, [.. args]);

        Assert.True(outcome.ExitCode == 0, outcome.Stderr);
        // Comparing with the flag makes each case demand its own message and forbid the other one.
        Assert.Equal(!noAds, outcome.Stderr.Contains("ADS: Banner LoadAd SUCCESS.", StringComparison.Ordinal));
        Assert.Equal(noAds, outcome.Stderr.Contains("ADS: Banner NOT REQUIRED (ads disabled).", StringComparison.Ordinal));
    }

    [Fact]
    public void AFreshDataFolderStopsAtThePrivacyNoteAndOneAcceptedGoesStraightToTheGame()
    {
        // The same 60 frames are run twice and only the stored consent differs: without it no game
        // state is reported, with PrivacyPolicy at 1 the menu is reached.
        var fresh = DesktopProcess.TempFolder();
        var waiting = DesktopProcess.Run(string.Empty, "--headless", "--frames", "60", "--data-dir", fresh);
        Assert.True(waiting.ExitCode == 0, waiting.Stderr);
        Assert.DoesNotContain("state=", waiting.Stderr, StringComparison.Ordinal);

        var accepted = DesktopProcess.TempFolder();
        File.WriteAllText(Path.Combine(accepted, "settings.json"), "{\"PrivacyPolicy\": {\"int\": 1}}");
        var playing = DesktopProcess.Run(string.Empty, "--headless", "--frames", "60", "--data-dir", accepted);
        Assert.True(playing.ExitCode == 0, playing.Stderr);
        Assert.Contains("state=Menu", playing.Stderr, StringComparison.Ordinal);
    }
}
