using System.Text.Json;

namespace KickArena.Desktop.Tests.UI;

/// <summary>The game as a player reaches it, with real key presses sent through XTEST: the privacy note, the menu, a level, the pause menu and the settings.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ShellWindowTests(VirtualDisplay display)
{
    private const uint Enter = 0xFF0D;
    private const uint Escape = 0xFF1B;
    private const uint Up = 0xFF52;
    private const uint Right = 0xFF53;
    private const uint Down = 0xFF54;

    [XTestFact]
    public void KeysGoPastThePrivacyNoteAndTheMenuIntoALevelThenPauseAndAVolumeSetInTheSettingsIsStored()
    {
        var data = DesktopProcess.TempFolder();
        // No ads: an interstitial that happens to be loaded when the menu opens would take the keys.
        using var live = LiveWindow.Start(display.Name, "--size", "640x360", "--mute", "--no-ads", "--data-dir", data);
        var (x, window) = (live.X, live.Window);
        x.FocusScreenCentre();

        // A first run opens on the privacy note: Enter presses Accept, which is stored.
        Thread.Sleep(1000);
        x.Tap(Enter);
        var consent = WaitForStoredInt(Path.Combine(data, "settings.json"), "PrivacyPolicy", 1);
        Assert.True(consent == 1, $"the stored acceptance is {consent}\n{live.Log}");

        // The loading screen hands over to the menu after a second; Enter presses Play.
        Thread.Sleep(2500);
        x.Tap(Enter);
        Thread.Sleep(500);

        // Esc pauses; the first arrow moves from Resume to Settings, Enter opens them.
        x.Tap(Escape);
        x.Tap(Down);
        x.Tap(Enter);

        // On the settings screen the first arrow moves up from Back: simulated ads, full screen,
        // screen shake, sound volume, music volume. Two steps right: 25 % to 45 %.
        foreach (var key in (ReadOnlySpan<uint>)[Up, Up, Up, Up, Up, Right, Right])
        {
            x.Tap(key);
        }

        var stored = WaitForStoredMusicVolume(Path.Combine(data, "settings.json"), 0.45f);
        Assert.True(MathF.Abs(stored - 0.45f) < 1e-3f, $"the stored music volume is {stored}\n{live.Log}");

        // Esc goes back to the pause menu, the focus on Settings; down past Main menu to Quit,
        // Enter asks, right from Cancel to Quit, and Enter ends the run.
        foreach (var key in (ReadOnlySpan<uint>)[Escape, Down, Down, Enter, Right, Enter])
        {
            x.Tap(key);
        }

        Assert.Equal(0, live.WaitForExit(TimeSpan.FromSeconds(15)));

        // The level was running (and paused) when Quit ended the run.
        Assert.Contains("state=StartLevel level=0", live.Log, StringComparison.Ordinal);
    }

    [XTestFact]
    public void ThePauseMenusMainMenuLeavesTheLevelForTheMenu()
    {
        var data = DesktopProcess.TempFolder();
        using var live = LiveWindow.Start(display.Name, "--size", "640x360", "--mute", "--no-ads", "--seed", "1", "--data-dir", data);
        var (x, window) = (live.X, live.Window);
        x.FocusScreenCentre();
        Thread.Sleep(1000);
        x.Tap(Enter); // Accept
        Assert.Equal(1, WaitForStoredInt(Path.Combine(data, "settings.json"), "PrivacyPolicy", 1));

        // The menu, then Play: the Play button's orange leaves the middle of the window.
        Assert.True(WaitForPlayButton(x, window, shown: true), $"the menu never came\n{live.Log}");
        x.Tap(Enter);
        Assert.True(WaitForPlayButton(x, window, shown: false), $"Play did not start the level\n{live.Log}");

        // Esc pauses; down twice from Resume: Settings, Main menu. Enter: back on the menu.
        foreach (var key in (ReadOnlySpan<uint>)[Escape, Down, Down, Enter])
        {
            x.Tap(key);
        }

        Assert.True(WaitForPlayButton(x, window, shown: true), $"Main menu did not land on the menu\n{live.Log}");

        // From the menu: pause, down to Quit, confirm it.
        foreach (var key in (ReadOnlySpan<uint>)[Escape, Down, Down, Down, Enter, Right, Enter])
        {
            x.Tap(key);
        }

        Assert.Equal(0, live.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.Contains("state=Menu level=0", live.Log, StringComparison.Ordinal);
    }

    /// <summary>Waits until the menu's Play button is (or is not) in the middle of a 640 x 360 window: its orange under the caption's left.</summary>
    private static bool WaitForPlayButton(XTestClient x, nuint window, bool shown)
    {
        for (var i = 0; i < 100; i++)
        {
            var patch = x.Grab(window, 250, 185, 12, 8);
            var orange = 0;
            foreach (var pixel in patch)
            {
                var (r, g, b) = ((pixel >> 16) & 0xFF, (pixel >> 8) & 0xFF, pixel & 0xFF);
                if (r > 200 && g is > 120 and < 190 && b < 80)
                {
                    orange++;
                }
            }

            if ((orange > patch.Length / 2) == shown && patch.Length > 0)
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    private static int WaitForStoredInt(string file, string key, int expected)
    {
        var value = -1;
        for (var i = 0; i < 50; i++)
        {
            try
            {
                using var json = JsonDocument.Parse(File.ReadAllText(file));
                value = json.RootElement.GetProperty(key).GetProperty("int").GetInt32();
                if (value == expected)
                {
                    return value;
                }
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
            {
                // Not written yet, or being replaced: look again.
            }

            Thread.Sleep(100);
        }

        return value;
    }

    private static float WaitForStoredMusicVolume(string file, float expected)
    {
        var value = float.NaN;
        for (var i = 0; i < 50; i++)
        {
            try
            {
                using var json = JsonDocument.Parse(File.ReadAllText(file));
                value = json.RootElement.GetProperty("MusicVolume").GetProperty("float").GetSingle();
                if (MathF.Abs(value - expected) < 1e-3f)
                {
                    return value;
                }
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
            {
                // Not written yet, or being replaced: look again.
            }

            Thread.Sleep(100);
        }

        return value;
    }
}
