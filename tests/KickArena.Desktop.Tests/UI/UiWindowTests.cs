namespace KickArena.Desktop.Tests.UI;

/// <summary>The demo scene's widgets as the real window draws them, at two window sizes.</summary>
[Collection(DisplayCollection.Name)]
public sealed class UiWindowTests(VirtualDisplay display)
{
    // The demo button's rectangle in canvas units of the 1280 × 720 layout, from the top left.
    private const float ButtonLeft = 360f;
    private const float ButtonRight = 600f;
    private const float ButtonTop = 16f;
    private const float ButtonBottom = 76f;
    private const float BandHeight = 170f;

    private static bool IsPink(byte r, byte g, byte b) => r > 180 && g < 140 && b > 90 && b < 190 && r > b + 50;

    private static bool IsWhite(byte r, byte g, byte b) => r > 225 && g > 225 && b > 225;

    [DisplayFact]
    public void WidgetsScaleWithTheWindowAndTheButtonCarriesItsCaption()
    {
        foreach (var (width, height) in (ReadOnlySpan<(int, int)>)[(640, 360), (960, 540)])
        {
            var path = Path.Combine(DesktopProcess.TempFolder(), "ui.png");
            var outcome = DesktopProcess.Run(
                display.Name, "--demo", "--frames", "5", "--fixed-step", "--size", $"{width}x{height}", "--screenshot", path, "--data-dir", DesktopProcess.TempFolder());
            Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Stderr}");
            var image = PngImage.Load(path);

            // One canvas unit is width / 1280 pixels at either size (the aspect is the reference's).
            var s = width / 1280f;
            int pink = 0, white = 0, area = 0;
            for (var y = (int)(ButtonTop * s) + 2; y < (int)(ButtonBottom * s) - 2; y++)
            {
                for (var x = (int)(ButtonLeft * s) + 2; x < (int)(ButtonRight * s) - 2; x++)
                {
                    var (r, g, b) = image[x, y];
                    pink += IsPink(r, g, b) ? 1 : 0;
                    white += IsWhite(r, g, b) ? 1 : 0;
                    area++;
                }
            }

            Assert.True(pink > area * 0.6, $"{width}x{height}: the button is {pink} of {area} pixels pink");
            Assert.True(white > area * 0.01, $"{width}x{height}: its caption has {white} white pixels");

            // Just left of the button the band shows; below the band the scene does.
            var (br, bg, bb) = image[(int)((ButtonLeft - 10f) * s), (int)(ButtonTop * s) + 4];
            Assert.True(br < 80 && bg < 80 && bb < 100, $"{width}x{height}: the band is ({br}, {bg}, {bb})");
            var (sr, sg, sb) = image[(int)(ButtonLeft * s), (int)((BandHeight + 20f) * s)];
            Assert.True(sr + sg + sb > 300, $"{width}x{height}: below the band ({sr}, {sg}, {sb})");
        }
    }
}
