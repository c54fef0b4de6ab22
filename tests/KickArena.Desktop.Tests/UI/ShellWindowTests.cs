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

        // Esc pauses; the first arrow focuses Resume, the next one Settings, Enter opens them.
        x.Tap(Escape);
        x.Tap(Down);
        x.Tap(Down);
        x.Tap(Enter);

        // On the settings screen the first arrow focuses Back; up from there: full screen,
        // screen shake, sound volume, music volume. Two steps right: 25 % to 45 %.
        foreach (var key in (ReadOnlySpan<uint>)[Up, Up, Up, Up, Up, Right, Right])
        {
            x.Tap(key);
        }

        var stored = WaitForStoredMusicVolume(Path.Combine(data, "settings.json"), 0.45f);
        Assert.True(MathF.Abs(stored - 0.45f) < 1e-3f, $"the stored music volume is {stored}\n{live.Log}");

        // Esc goes back to the pause menu; down to Quit (Resume, Settings, Quit) and Enter ends the run.
        foreach (var key in (ReadOnlySpan<uint>)[Escape, Down, Down, Down, Enter])
        {
            x.Tap(key);
        }

        Assert.Equal(0, live.WaitForExit(TimeSpan.FromSeconds(15)));

        // The level was running (and paused) when Quit ended the run.
        Assert.Contains("state=StartLevel level=0", live.Log, StringComparison.Ordinal);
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
