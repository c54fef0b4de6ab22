/*
 * Tests the geometry behind filled images and text lines without drawing anything. UiGeometry
 * writes a shape as a triangle fan into a buffer, and the helpers reduce that fan to its area and
 * centroid: the area tells how much is filled, the centroid on which side. All cases use one
 * square and a y axis that points up, so larger y values are nearer the top.
 */
using System.Numerics;
using KickArena.Desktop.UI;
using KickArena.Platform.UI;

namespace KickArena.Desktop.Tests.UI;

public sealed class UiGeometryTests
{
    /// <summary>
    /// Spans x 100 to 180 and y 200 to 280, with its centre at (140, 240); the expected positions
    /// below follow from these numbers.
    /// </summary>
    private static readonly Rect s_square = new(100, 200, 80, 80);

    /// <summary>
    /// Splits the fan into triangles that share its first point and weights each triangle's
    /// centroid by its area. Fewer than three points give area 0 and a zero centroid, which avoids
    /// dividing by zero.
    /// </summary>
    private static (float Area, Vector2 Centroid) Measure(ReadOnlySpan<Vector2> fan)
    {
        float area = 0f;
        var centroid = Vector2.Zero;
        for (var i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[0];
            var b = fan[i];
            var c = fan[i + 1];
            // The cross product is twice the signed area; its absolute value makes the result
            // independent of the winding direction.
            var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            var triangle = MathF.Abs(cross) * 0.5f;
            area += triangle;
            centroid += (a + b + c) / 3f * triangle;
        }

        return (area, area > 0f ? centroid / area : Vector2.Zero);
    }

    private static (float Area, Vector2 Centroid) Fill(ImageShape shape, FillMethod method, int origin, bool clockwise, float amount, float radius = 0f)
    {
        var fan = new Vector2[UiGeometry.MaxFanPoints];
        var n = UiGeometry.FilledFan(s_square, shape, radius, method, origin, clockwise, amount, fan);
        // Only the first n points were written by this call; the rest of the buffer would add
        // false triangles at the origin.
        return Measure(fan.AsSpan(0, n));
    }

    /// <summary>
    /// The radius of 20 is passed for each shape, but the expected areas let it matter for the
    /// rounded rectangle alone. The 1 % tolerance leaves room for curves built from straight
    /// chords.
    /// </summary>
    [Theory]
    [InlineData(ImageShape.Rectangle, 6400f)]
    [InlineData(ImageShape.Circle, 5026.5f)] // π·40², less what 64 chords cut off
    [InlineData(ImageShape.RoundedRectangle, 6056.6f)] // 80² − (4 − π)·20²
    public void WholeShapesCoverTheirArea(ImageShape shape, float expected)
    {
        var (area, centroid) = Fill(shape, FillMethod.Horizontal, 0, true, 1f, radius: 20f);
        Assert.Equal(expected, area, expected * 0.01f);
        Assert.Equal(s_square.center.X, centroid.X, 0.01f);
        Assert.Equal(s_square.center.Y, centroid.Y, 0.01f);
    }

    /// <summary>
    /// Offsets follow from the part that stays: a quarter filled from the left is a strip from x =
    /// 100 to 120, whose middle, 110, lies 30 left of the centre. A radial quarter is a 40 by 40
    /// square, 20 off on both axes.
    /// </summary>
    [Theory]
    // shape, method, origin, clockwise, amount, expected centroid offset from the centre (x, y) in pixels
    [InlineData(ImageShape.Rectangle, FillMethod.Horizontal, 0, true, 0.25f, -30f, 0f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Horizontal, 1, true, 0.25f, 30f, 0f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Vertical, 0, true, 0.5f, 0f, -20f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Vertical, 1, true, 0.5f, 0f, 20f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Radial360, 2, true, 0.25f, 20f, 20f)] // from the top, clockwise: the top-right quarter
    [InlineData(ImageShape.Rectangle, FillMethod.Radial360, 2, false, 0.25f, -20f, 20f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Radial360, 0, true, 0.5f, -20f, 0f)] // from the bottom, clockwise: the left half
    [InlineData(ImageShape.Rectangle, FillMethod.Radial360, 1, false, 0.5f, 0f, 20f)] // from the right, anticlockwise: the top half
    [InlineData(ImageShape.Circle, FillMethod.Radial360, 2, true, 0.5f, 16.98f, 0f)] // a half disc: centroid at 4r/3π
    [InlineData(ImageShape.Circle, FillMethod.Horizontal, 0, true, 0.5f, -16.98f, 0f)]
    public void FilledShapesKeepTheRightFractionOnTheRightSide(ImageShape shape, FillMethod method, int origin, bool clockwise, float amount, float dx, float dy)
    {
        // Measured instead of computed, so a circle's half is compared with the area its chords
        // really cover.
        var whole = Fill(shape, method, origin, clockwise, 1f).Area;
        var (area, centroid) = Fill(shape, method, origin, clockwise, amount);
        Assert.Equal(whole * amount, area, whole * 0.01f);
        Assert.Equal(s_square.center.X + dx, centroid.X, 0.3f);
        Assert.Equal(s_square.center.Y + dy, centroid.Y, 0.3f);
    }

    [Fact]
    public void RadialFillsGrowSmoothlyThroughTheCorners()
    {
        // Every step of 1/16 adds 1/16 of the area, also where the sweep passes a corner.
        var before = 0f;
        for (var k = 1; k <= 16; k++)
        {
            var area = Fill(ImageShape.RoundedRectangle, FillMethod.Radial360, 0, true, k / 16f, radius: 12f).Area;
            // Equal angles do not cut equal areas from a square: a 22.5° step covers about 331
            // beside the middle of a side and 469 beside a corner. The limit of 640 allows for
            // that yet catches a jump, and the lower bound catches shrinking.
            Assert.InRange(area - before, 0f, 6400f / 16f * 1.6f);
            before = area;
        }

        Assert.Equal(Fill(ImageShape.RoundedRectangle, FillMethod.Radial360, 0, true, 1f, radius: 12f).Area, before, 1f);
    }

    /// <summary>
    /// NaN is a case of its own because each ordered comparison with it is false, so a check for
    /// amount &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NothingIsDrawnForAnEmptyFillOrAnEmptyRectangle(float amount)
    {
        var fan = new Vector2[UiGeometry.MaxFanPoints];
        Assert.Equal(0, UiGeometry.FilledFan(s_square, ImageShape.Circle, 0f, FillMethod.Radial360, 0, true, amount, fan));
        // A full amount shows that the zero width alone is enough to draw nothing.
        Assert.Equal(0, UiGeometry.FilledFan(new Rect(10, 10, 0, 30), ImageShape.Rectangle, 0f, FillMethod.Horizontal, 0, true, 1f, fan));
    }

    [Theory]
    // alignment, expected left x, expected top y of the first of two lines (font 20 px, line step 23)
    [InlineData(TextAnchor.UpperLeft, 100f, 280f)]
    [InlineData(TextAnchor.MiddleCenter, 130f, 261.5f)]
    [InlineData(TextAnchor.LowerRight, 160f, 243f)]
    public void LinesArePlacedByTheAlignment(TextAnchor alignment, float x, float top)
    {
        var first = UiDrawer.LineTopLeft(s_square, alignment, lineWidth: 20f, line: 0, lineCount: 2, fontPixels: 20f);
        var second = UiDrawer.LineTopLeft(s_square, alignment, lineWidth: 20f, line: 1, lineCount: 2, fontPixels: 20f);
        Assert.Equal(new Vector2(x, top), first);
        // The second line lies lower, which means a smaller y.
        Assert.Equal(top - (20f * UiDrawer.LineSpacing), second.Y, 3);
    }
}
