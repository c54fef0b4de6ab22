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

    /// <summary>A press at a point of the arena far from where a fixed stick would sit, dragged down and to the left.</summary>
    [XTestFact]
    public void AMouseDragFromAnyPointOfTheArenaWalksThePlayerAndShowsTheStickThere()
    {
        using var live = LiveWindow.Start(display.Name, "--level", "1", "--seed", "5", "--size", $"{Width}x{Height}", "--mute", "--no-ads", "--data-dir", DesktopProcess.TempFolder());
        var (x, window) = (live.X, live.Window);
        x.FocusScreenCentre();
        for (var i = 0; i < 100 && ShirtCentre(x.Grab(window, 0, 0, Width, Height)) is null; i++)
        {
            Thread.Sleep(100);
        }

        // Before the press no stick is drawn (its thumb is the only near-white disc in the arena).
        var press = (X: Width * 3 / 4, Y: Height / 3);
        Assert.True(ThumbPixels(x.Grab(window, press.X - 20, press.Y - 20, 40, 40)) < 20, "a stick is drawn before any press");

        x.PressAndDrag(window, press, (press.X - 40, press.Y + 40));
        Thread.Sleep(1200);
        var held = x.Grab(window, 0, 0, Width, Height);
        x.ReleaseButton();
        Thread.Sleep(600);
        var released = x.Grab(window, 0, 0, Width, Height);
        x.RequestClose(window);
        Assert.Equal(0, live.WaitForExit(TimeSpan.FromSeconds(15)));

        // Screen down-left is the world's -x and -z: the player walked away from its start at (10, 25).
        var m = Summary().Match(live.Log);
        Assert.True(m.Success, live.Log);
        var px = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var pz = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(px < 9f && pz < 24f, $"the player did not walk down and to the left: ({px}, {pz})\n{live.Log}");

        // While held, the thumb sat where the drag went (within the ring round the press); let go, it faded.
        var thumb = ThumbCentre(held, press, 60);
        Assert.True(thumb is { } t && t.X < press.X && t.Y > press.Y, $"no thumb down and to the left of the press at {press} ({thumb})");
        Assert.True(ThumbCentre(released, press, 60) is null, "the stick is still drawn after the release");
    }

    /// <summary>Pixels of the thumb's near-white in a grab.</summary>
    private static int ThumbPixels(int[] pixels)
    {
        var n = 0;
        foreach (var c in pixels)
        {
            n += IsThumb(c) ? 1 : 0;
        }

        return n;
    }

    /// <summary>The centre of the thumb's pixels within <paramref name="radius"/> of <paramref name="around"/>, or none.</summary>
    private static (float X, float Y)? ThumbCentre(int[] pixels, (int X, int Y) around, int radius)
    {
        long sx = 0, sy = 0, n = 0;
        for (var y = Math.Max(0, around.Y - radius); y < Math.Min(Height, around.Y + radius); y++)
        {
            for (var xx = Math.Max(0, around.X - radius); xx < Math.Min(Width, around.X + radius); xx++)
            {
                if (IsThumb(pixels[(y * Width) + xx]))
                {
                    sx += xx;
                    sy += y;
                    n++;
                }
            }
        }

        return n < 100 ? null : (sx / (float)n, sy / (float)n);
    }

    private static bool IsThumb(int c)
    {
        int r = (c >> 16) & 0xFF, g = (c >> 8) & 0xFF, b = c & 0xFF;
        return r > 225 && g > 225 && b > 225;
    }

    // The view leans up to 3 units toward the nearest NPCs: about 60 pixels either way at this size.
    private static bool Near((float X, float Y) p) => MathF.Abs(p.X - (Width / 2f)) < Width * 0.16f && MathF.Abs(p.Y - (Height / 2f)) < Height * 0.25f;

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
