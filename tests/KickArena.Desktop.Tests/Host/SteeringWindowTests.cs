using System.Globalization;
using System.Text.RegularExpressions;

namespace KickArena.Desktop.Tests.Host;

/// <summary>The player steered with real key presses sent to the window through XTEST, and the camera following it.</summary>
[Collection(DisplayCollection.Name)]
public sealed partial class SteeringWindowTests(VirtualDisplay display)
{
    private const uint KeyD = 0x64;
    private const uint KeyW = 0x77;
    private const int Width = 640;
    private const int Height = 360;

    [XTestFact]
    public void HeldKeysWalkThePlayerAndTheCameraKeepsItInTheMiddle()
    {
        using var live = LiveWindow.Start(display.Name, "--level", "1", "--seed", "5", "--size", $"{Width}x{Height}", "--mute", "--no-ads", "--data-dir", DesktopProcess.TempFolder());
        var (x, window) = (live.X, live.Window);
        x.FocusScreenCentre();

        // The first frames take a while under llvmpipe: wait until the player shows.
        var before = ShirtCentre(x.Grab(window, 0, 0, Width, Height));
        for (var i = 0; i < 100 && before is null; i++)
        {
            Thread.Sleep(100);
            before = ShirtCentre(x.Grab(window, 0, 0, Width, Height));
        }


        // Right, then right and up together: the player walks away from its start at (10, 25).
        x.Hold(900, KeyD);
        x.Hold(700, KeyD, KeyW);
        Thread.Sleep(1200);
        var after = ShirtCentre(x.Grab(window, 0, 0, Width, Height));
        x.RequestClose(window);
        Assert.Equal(0, live.WaitForExit(TimeSpan.FromSeconds(15)));

        var m = Summary().Match(live.Log);
        Assert.True(m.Success, live.Log);
        var px = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var pz = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(px > 12f, $"the player did not go right: x = {px}\n{live.Log}");
        Assert.True(pz > 25.5f, $"the player did not go up: z = {pz}\n{live.Log}");

        // The pink shirt stands near the middle of the picture before and after: the camera followed.
        Assert.True(before is { } b && Near(b), $"the player was not in the middle at the start ({before})");
        Assert.True(after is { } a && Near(a), $"the camera did not follow the player ({after})");
    }

    private static bool Near((float X, float Y) p) => MathF.Abs(p.X - (Width / 2f)) < Width * 0.12f && MathF.Abs(p.Y - (Height / 2f)) < Height * 0.15f;

    /// <summary>The centre of the pixels of the player's shirt colour (#FF2E88), or none.</summary>
    private static (float X, float Y)? ShirtCentre(int[] pixels)
    {
        long sx = 0, sy = 0, n = 0;
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            int r = (c >> 16) & 0xFF, g = (c >> 8) & 0xFF, bl = c & 0xFF;
            if (r > 170 && g < 110 && bl > 80 && bl < 200 && r - bl > 50)
            {
                sx += i % Width;
                sy += i / Width;
                n++;
            }
        }

        return n < 6 ? null : (sx / (float)n, sy / (float)n);
    }

    [GeneratedRegex(@"state=\w+ level=1 player=\(([-0-9.]+),0,([-0-9.]+)\)")]
    private static partial Regex Summary();
}
