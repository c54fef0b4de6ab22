using KickArena.Desktop.UI;

namespace KickArena.Desktop.Tests.UI;

public sealed class AdsOverlayTests
{
    [Theory]
    [InlineData(30f, 1280, 720, 20f)]
    [InlineData(30f, 640, 360, 10f)] // half the UI, half the caption, in the same strip
    [InlineData(30f, 480, 270, 9f)] // never below a legible size
    [InlineData(30f, 2560, 1440, 21f)] // held inside the strip
    [InlineData(80f, 2560, 1440, 40f)]
    [InlineData(30f, 400, 700, 11.02f)] // a tall window: the blend of both sides, as the UI's canvas
    public void TheBannerCaptionScalesWithTheUiInsideItsStrip(float strip, int width, int height, float pixels) =>
        Assert.Equal(pixels, AdsOverlay.BannerTextPixels(strip, width, height), 2);
}
