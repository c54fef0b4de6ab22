/*
 * Runs the game twice on the same level, once with the navigation overlay, and compares the two
 * screenshots pixel by pixel. Shoot starts the process, requires a clean exit and a written image,
 * and hands back standard error, where the allocation figure is logged. Only the overlaid run's
 * log is checked for allocations.
 */
using System.Text.RegularExpressions;

namespace KickArena.Desktop.Tests.Rendering;

/// <summary>The navigation overlay over a level preview, checked through screenshots.</summary>
[Collection(DisplayCollection.Name)]
public sealed partial class NavMeshOverlayTests(VirtualDisplay display)
{
    private const int Width = 640;
    private const int Height = 360;

    [DisplayFact]
    public void TheOverlayTintsTheWalkableFloorAndAllocatesNothingPerFrame()
    {
        var dir = DesktopProcess.TempFolder();
        var plain = Path.Combine(dir, "plain.png");
        var overlaid = Path.Combine(dir, "overlay.png");
        Shoot(dir, plain);
        var log = Shoot(dir, overlaid, "--nav-overlay");

        var a = PngImage.Load(plain);
        var b = PngImage.Load(overlaid);
        var bluer = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = a[x, y];
                // Comparing blue minus red with the same pixel of the plain shot cancels the
                // scene's own colours. This relies on both runs drawing the same frame, hence the
                // fixed step, seed and frame count.
                var q = b[x, y];

                // The walkable tint is a translucent cyan: it raises blue against red.
                if (q.B - q.R > p.B - p.R + 20)
                {
                    bluer++;
                }
            }
        }

        // One twentieth of the image is 11,520 pixels.
        Assert.True(bluer > Width * Height / 20, $"only {bluer} pixels took the overlay's tint");
        Assert.Matches(ZeroSteadyBytes(), log);
    }

    private string Shoot(string dataDir, string path, params string[] more)
    {
        var outcome = DesktopProcess.Run(
            display.Name, ["--level", "3", "--frames", "40", "--fixed-step", "--seed", "1", "--mute", "--size", $"{Width}x{Height}", "--screenshot", path, "--data-dir", dataDir, .. more]);
        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Stderr}");
        Assert.True(File.Exists(path), "no screenshot was written");
        return outcome.Stderr;
    }

    /// <summary>
    /// The leading semicolon and space tie the match to the whole number, so "120 bytes" does not
    /// pass as zero.
    /// </summary>
    [GeneratedRegex(@"; 0 bytes allocated over steady frames")]
    private static partial Regex ZeroSteadyBytes();
}
