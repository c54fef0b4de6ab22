namespace KickArena.Desktop.Tests.UI;

/// <summary>The simulated interstitial on a real window (a later start: the loading screen shows one as it hands over to the menu), closed with a real key press sent through XTEST.</summary>
[Collection(DisplayCollection.Name)]
public sealed class AdsWindowTests(VirtualDisplay display)
{
    private const uint Escape = 0xFF1B;

    // The card's colour, and a patch inside it, left of its text, in a 640 × 360 window.
    private const int Card = 0xF5F0E4;
    private const int PatchX = 150;
    private const int PatchY = 228;

    [XTestFact]
    public void TheInterstitialAsTheMenuOpensIsACardThatEscapeClosesAtOnce()
    {
        var data = DesktopProcess.TempFolder();
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"PrivacyPolicy\": {\"int\": 1}, \"FirstStart\": {\"int\": 0}}");
        using var live = LiveWindow.Start(display.Name, "--size", "640x360", "--mute", "--data-dir", data);
        var (x, window) = (live.X, live.Window);
        x.FocusScreenCentre();

        Assert.True(WaitFor(() => CardShare(x, window) > 0.9, 100), $"no interstitial card came up\n{live.Log}");
        Assert.Contains("ADS: Interstitial starts.", live.Log, StringComparison.Ordinal);

        x.Tap(Escape);
        Assert.True(WaitFor(() => CardShare(x, window) < 0.1, 30), $"Esc did not close the card\n{live.Log}");

        x.RequestClose(window);
        Assert.Equal(0, live.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.Contains("state=Menu", live.Log, StringComparison.Ordinal);
    }

    /// <summary>A tap whose press and release reach the window together, as a touchpad's does.</summary>
    [XTestFact]
    public void TheInterstitialsCloseButtonTakesAClickReleasedWithinOneFrame()
    {
        var data = DesktopProcess.TempFolder();
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"PrivacyPolicy\": {\"int\": 1}, \"FirstStart\": {\"int\": 0}}");
        using var live = LiveWindow.Start(display.Name, "--size", "640x360", "--mute", "--data-dir", data);
        var (x, window) = (live.X, live.Window);
        Assert.True(WaitFor(() => CardShare(x, window) > 0.9, 100), $"no interstitial card came up\n{live.Log}");

        // The X in the card's top right corner (the card is 360 × 210 in the middle of the window).
        x.Click(window, 478, 97, holdMilliseconds: 0);
        Assert.True(WaitFor(() => CardShare(x, window) < 0.1, 30), $"the click on X did not close the card\n{live.Log}");

        x.RequestClose(window);
        Assert.Equal(0, live.WaitForExit(TimeSpan.FromSeconds(15)));
    }

    private static double CardShare(XTestClient x, nuint window)
    {
        var patch = x.Grab(window, PatchX, PatchY, 20, 10);
        return patch.Length == 0 ? 0 : patch.Count(p => p == Card) / (double)patch.Length;
    }

    private static bool WaitFor(Func<bool> condition, int tries)
    {
        for (var i = 0; i < tries; i++)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return condition();
    }
}
