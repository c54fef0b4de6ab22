namespace KickArena.Desktop.Tests.Rendering;

/// <summary>The demo's ribbon mesh, rebuilt every frame, and its spark fountain, seen in screenshots.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DynamicDrawingTests(VirtualDisplay display)
{
    private const int Width = 640;
    private const int Height = 360;

    // The ribbon's teal head, blended over the floor.
    private static bool IsTeal(byte r, byte g, byte b) => g > 150 && b > 120 && r < 130 && b + 40 > g;

    // The sparks' orange.
    private static bool IsOrange(byte r, byte g, byte b) => r > 200 && g is > 110 and < 215 && b < 140 && r > g + 30;

    [DisplayFact]
    public void TheRibbonMovesFromFrameToFrameAndTheSparksAreDrawn()
    {
        var dir = DesktopProcess.TempFolder();
        var a = Shoot(dir, "a.png", 60);
        var b = Shoot(dir, "b.png", 75);

        // The ribbon lies in the lower right quarter, in front of the red box.
        var ribbonA = Centroid(a, Width / 2, Height / 2, Width, Height, IsTeal);
        var ribbonB = Centroid(b, Width / 2, Height / 2, Width, Height, IsTeal);
        Assert.True(ribbonA.Count > 150 && ribbonB.Count > 150, $"ribbon not seen ({ribbonA.Count}, {ribbonB.Count} pixels)");
        var moved = Math.Abs(ribbonA.X - ribbonB.X) + Math.Abs(ribbonA.Y - ribbonB.Y);
        Assert.True(moved > 1.5 || Math.Abs(ribbonA.Count - ribbonB.Count) > 30, $"the ribbon did not change between frames 60 and 75 ({ribbonA}, {ribbonB})");

        // The fountain stands in the middle, behind the two figures.
        var sparks = Centroid(a, Width / 3, 0, 2 * Width / 3, Height / 2, IsOrange);
        Assert.True(sparks.Count > 8, $"sparks not seen ({sparks.Count} pixels)");
    }

    /// <summary>Mean position and count of the matching pixels in [x0, x1) × [y0, y1).</summary>
    private static (double X, double Y, int Count) Centroid(PngImage image, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = image[x, y];
                if (match(r, g, b))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }

        return (n == 0 ? double.NaN : sx / n, n == 0 ? double.NaN : sy / n, n);
    }

    private PngImage Shoot(string dir, string name, int frames)
    {
        var path = Path.Combine(dir, name);
        var outcome = DesktopProcess.Run(
            display.Name, "--demo", "--frames", frames.ToString(), "--fixed-step", "--seed", "1", "--size", $"{Width}x{Height}", "--screenshot", path, "--data-dir", dir);
        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Stderr}");
        return PngImage.Load(path);
    }
}
