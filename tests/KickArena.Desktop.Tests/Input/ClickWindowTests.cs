namespace KickArena.Desktop.Tests.Input;

/// <summary>Mouse clicks on the real window, sent through XTEST, as the gallery's button counts them.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ClickWindowTests(VirtualDisplay display)
{
    // The gallery's button in a 640 × 360 window (half its 1280 × 720 layout), from the top left.
    private const int CaptionX = 186;
    private const int CaptionY = 12;
    private const int CaptionWidth = 108;
    private const int CaptionHeight = 22;

    [XTestFact]
    public void AClickRegistersHeldOrReleasedWithinTheSameFrame()
    {
        using var live = LiveWindow.Start(display.Name, "--demo", "--size", "640x360", "--data-dir", DesktopProcess.TempFolder());
        var (x, window) = (live.X, live.Window);
        var caption = Settled(() => x.Grab(window, CaptionX, CaptionY, CaptionWidth, CaptionHeight));

        // Each click changes the caption's count: a held one, then one released before the next frame.
        foreach (var hold in (ReadOnlySpan<int>)[150, 0])
        {
            x.Click(window, CaptionX + (CaptionWidth / 2), CaptionY + (CaptionHeight / 2), hold);
            var before = caption;
            caption = Settled(() => x.Grab(window, CaptionX, CaptionY, CaptionWidth, CaptionHeight), differentFrom: before);
            Assert.True(Changed(before, caption) > 20, $"a click held {hold} ms did not count ({Changed(before, caption)} pixels of the caption changed)\n{live.Log}");
        }

        x.RequestClose(window);
        Assert.Equal(0, live.WaitForExit(TimeSpan.FromSeconds(15)));
    }

    /// <summary>The grab once it stays the same for a few frames (and differs from <paramref name="differentFrom"/>), or the last one after a while.</summary>
    private static int[] Settled(Func<int[]> grab, int[]? differentFrom = null)
    {
        var last = grab();
        var same = 0;
        for (var i = 0; i < 100 && same < 5; i++)
        {
            Thread.Sleep(30);
            var next = grab();
            var moved = differentFrom is not null && Changed(differentFrom, next) == 0;
            same = !moved && next.Length > 0 && Changed(last, next) == 0 ? same + 1 : 0;
            last = next;
        }

        return last;
    }

    private static int Changed(int[] before, int[] after)
    {
        var changed = Math.Abs(before.Length - after.Length);
        for (var i = 0; i < Math.Min(before.Length, after.Length); i++)
        {
            changed += before[i] != after[i] ? 1 : 0;
        }

        return changed;
    }
}
