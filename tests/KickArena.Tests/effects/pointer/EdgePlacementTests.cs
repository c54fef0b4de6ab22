using System.Numerics;
using KickArena.Effects.Pointer;

namespace KickArena.Tests.Effects.Pointer;

public class EdgePlacementTests
{
    public static TheoryData<Vector3, Vector2, float, Vector2, float> Placements => new()
    {
        // viewport point, screen, margin, edge point, heading
        { new Vector3(1.5f, 0.5f, 1f), new Vector2(1280f, 720f), 20f, new Vector2(1260f, 360f), 0f },
        { new Vector3(0.5f, 2f, 1f), new Vector2(1280f, 720f), 20f, new Vector2(640f, 700f), 90f },
        { new Vector3(-3f, 0.5f, 1f), new Vector2(1280f, 720f), 0f, new Vector2(0f, 360f), 180f },
        // A diagonal leaves a wide screen through its top and a tall one through its side.
        { new Vector3(1.5f, 1.5f, 1f), new Vector2(1280f, 720f), 20f, new Vector2(640f + (1280f * 340f / 720f), 700f), 29.357645f },
        { new Vector3(1.5f, 1.5f, 1f), new Vector2(720f, 1280f), 20f, new Vector2(700f, 640f + (1280f * 340f / 720f)), 60.642355f },
        // Behind the camera the projection is mirrored; straight behind points down.
        { new Vector3(0.8f, 0.5f, -3f), new Vector2(1280f, 720f), 20f, new Vector2(20f, 360f), 180f },
        { new Vector3(0.5f, 0.5f, -1f), new Vector2(1280f, 720f), 20f, new Vector2(640f, 20f), -90f },
        // A screen smaller than its margins keeps the mark at its centre.
        { new Vector3(2f, 0.5f, 1f), new Vector2(30f, 30f), 20f, new Vector2(15f, 15f), 0f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheMarkSitsWhereTheLineFromTheCentreLeavesTheInsetScreen(Vector3 viewport, Vector2 screen, float margin, Vector2 position, float angle)
    {
        Assert.True(EdgePlacement.TryPlace(viewport, screen, margin, out var p, out var a));

        Assert.True(Vector2.Distance(position, p) < 0.01f, $"{p}");
        Assert.Equal(angle, a, 3);
    }

    [Theory]
    // viewport x and y, clear top and bottom, edge point: the bands move the mark off the bars only.
    [InlineData(0.5f, 2f, 100f, 40f, 640f, 600f)]
    [InlineData(0.5f, -1f, 100f, 40f, 640f, 60f)]
    [InlineData(1.5f, 0.5f, 100f, 40f, 1260f, 360f)]
    [InlineData(1.5f, 1.5f, 100f, 0f, 640f + (1280f * 240f / 720f), 600f)]
    [InlineData(0.5f, 2f, 500f, 0f, 640f, 360f)] // a band past the centre ends there
    public void TheBarsAtTheTopAndBottomAreKeptClear(float x, float y, float top, float bottom, float px, float py)
    {
        Assert.True(EdgePlacement.TryPlace(new Vector3(x, y, 1f), new Vector2(1280f, 720f), 20f, top, bottom, out var p, out _));

        Assert.True(Vector2.Distance(new Vector2(px, py), p) < 0.01f, $"{p}");
    }

    [Theory]
    [InlineData(0f, 0f, 1.5f)]
    [InlineData(1280f, 0f, 1.5f)]
    [InlineData(-5f, 720f, 1.5f)]
    [InlineData(float.NaN, 720f, 1.5f)]
    [InlineData(1280f, 720f, float.NaN)]
    [InlineData(1280f, 720f, float.PositiveInfinity)]
    public void NoAreaOrNoFiniteProjectionPlacesNothing(float width, float height, float x)
    {
        Assert.False(EdgePlacement.TryPlace(new Vector3(x, 0.5f, 1f), new Vector2(width, height), 20f, out var p, out var a));

        Assert.Equal(Vector2.Zero, p);
        Assert.Equal(0f, a);
    }
}
