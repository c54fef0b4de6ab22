/*
 * Tests the pure parts of the raylib input backend, which need no window: the key table, the
 * window scale turned into dots per inch, and the stick dead zone.
 */
using System.Numerics;
using KickArena.Desktop.Input;
using KickArena.Platform.Input;

namespace KickArena.Desktop.Tests.Input;

public sealed class RaylibInputBackendTests
{
    [Fact]
    public void EveryKeyIsReadFromExactlyOneWindowKey()
    {
        var map = RaylibInputBackend.KeyMap;
        // Key.None and Key.Count are bounds rather than keys, so the loop skips both.
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            Assert.True(map.Count(m => m.Key == key) == 1, $"{key}");
        }

        // The loop shows one entry per key; this shows that no two entries share a window key.
        Assert.Equal(map.Count, map.Select(m => m.Raylib).Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.Z, map.Single(m => m.Key == Key.Z).Raylib);
        Assert.Equal(Raylib_cs.KeyboardKey.Nine, map.Single(m => m.Key == Key.Alpha9).Raylib);
        Assert.Equal(Raylib_cs.KeyboardKey.F12, map.Single(m => m.Key == Key.F12).Raylib);
    }

    [Theory]
    [InlineData(1f, 96f)]
    [InlineData(2f, 192f)]
    [InlineData(0f, 96f)]
    [InlineData(float.NaN, 96f)]
    [InlineData(-1f, 96f)]
    public void DotsPerInchFollowTheWindowScaleOrFallBack(float scale, float dpi) =>
        Assert.Equal(dpi, RaylibInputBackend.DpiFromScale(new Vector2(scale, scale)));

    [Fact]
    public void SticksInsideTheDeadZoneReadCentredAndOutsideItRiseFromZero()
    {
        Assert.Equal(Vector2.Zero, RaylibInputBackend.ApplyDeadZone(new Vector2(0.05f, 0.05f), 0.12f));
        // An input 0.001 past the edge must round to 0.00, so passing the raw 0.121 through would
        // fail.
        Assert.Equal(0f, RaylibInputBackend.ApplyDeadZone(new Vector2(0.121f, 0f), 0.12f).X, 2);
        Assert.Equal(1f, RaylibInputBackend.ApplyDeadZone(new Vector2(1f, 0f), 0.12f).X, 5);
        // This input is about 1.13 long, so the result has to be limited by length and not per
        // axis.
        var diagonal = RaylibInputBackend.ApplyDeadZone(new Vector2(0.8f, 0.8f), 0.12f);
        Assert.Equal(diagonal.X, diagonal.Y);
        Assert.True(diagonal.Length() <= 1f);
    }
}
