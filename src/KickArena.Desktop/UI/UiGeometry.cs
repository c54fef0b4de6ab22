using System.Numerics;
using KickArena.Platform.UI;

namespace KickArena.Desktop.UI;

/// <summary>
/// The polygons the UI drawer fills, in screen pixels with y up (the UI's own space): a shape's
/// convex outline, and the part of it a fill amount leaves. Every result is a triangle fan whose
/// first point is its hub. Pure arithmetic into caller buffers, so it runs per frame without
/// allocating and is tested without a window.
/// </summary>
public static class UiGeometry
{
    /// <summary>Points on the outline of an ellipse.</summary>
    public const int EllipseSegments = 64;

    /// <summary>Points on each rounded corner.</summary>
    public const int CornerSegments = 8;

    /// <summary>The most points a fan can have (ellipse outline, hub, two cut points and the closing point).</summary>
    public const int MaxFanPoints = (4 * (CornerSegments + 1)) + EllipseSegments + 8;

    /// <summary>
    /// Writes the fan that draws <paramref name="shape"/> inside <paramref name="rect"/> filled
    /// to <paramref name="amount"/> (1 is whole); returns its point count, 0 when nothing shows.
    /// </summary>
    /// <param name="rect">The element's rectangle in pixels, y up.</param>
    /// <param name="shape">The outline.</param>
    /// <param name="cornerRadius">Corner radius in pixels (rounded rectangles).</param>
    /// <param name="method">How the fill grows.</param>
    /// <param name="origin">The edge (0 left/bottom, 1 right/top) or, radially, the start: 0 bottom, 1 right, 2 top, 3 left.</param>
    /// <param name="clockwise">Radial sweep direction.</param>
    /// <param name="amount">The filled fraction, 0..1.</param>
    /// <param name="fan">At least <see cref="MaxFanPoints"/> points.</param>
    public static int FilledFan(Rect rect, ImageShape shape, float cornerRadius, FillMethod method, int origin, bool clockwise, float amount, Span<Vector2> fan)
    {
        if (fan.Length < MaxFanPoints)
        {
            throw new ArgumentException($"The fan needs room for {MaxFanPoints} points.", nameof(fan));
        }

        if (!(rect.width > 0f) || !(rect.height > 0f) || !(amount > 0f))
        {
            return 0;
        }

        amount = MathF.Min(amount, 1f);
        Span<Vector2> outline = stackalloc Vector2[MaxFanPoints];
        var n = Outline(rect, shape, cornerRadius, outline);
        outline = outline[..n];
        if (amount >= 1f)
        {
            return WholeFan(rect.center, outline, fan);
        }

        return method switch
        {
            FillMethod.Horizontal => CutFan(outline, axis: 0, Cut(rect.xMin, rect.xMax, origin, amount), keepAbove: origin == 1, fan),
            FillMethod.Vertical => CutFan(outline, axis: 1, Cut(rect.yMin, rect.yMax, origin, amount), keepAbove: origin == 1, fan),
            _ => RadialFan(rect.center, outline, StartAngle(origin), clockwise, amount, fan),
        };
    }

    /// <summary>The convex outline of a shape, counter-clockwise (y up), starting on the right; returns its point count.</summary>
    public static int Outline(Rect rect, ImageShape shape, float cornerRadius, Span<Vector2> points)
    {
        var c = rect.center;
        var half = rect.size * 0.5f;
        switch (shape)
        {
            case ImageShape.Circle:
                for (var i = 0; i < EllipseSegments; i++)
                {
                    var a = i * MathF.Tau / EllipseSegments;
                    points[i] = c + new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y);
                }

                return EllipseSegments;

            case ImageShape.Heart:
                // The classic heart curve, x = 16 sin^3 t, y = 13 cos t - 5 cos 2t - 2 cos 3t - cos 4t,
                // which spans -16..16 across and -17..12 up, fitted to the rectangle.
                for (var i = 0; i < EllipseSegments; i++)
                {
                    var t = (MathF.PI * 0.5f) - (i * MathF.Tau / EllipseSegments);
                    var s = MathF.Sin(t);
                    var hx = 16f * s * s * s;
                    var hy = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t);
                    points[i] = new Vector2(c.X + (hx / 16f * half.X), rect.yMin + ((hy + 17f) / 29f * rect.size.Y));
                }

                return EllipseSegments;

            case ImageShape.RoundedRectangle when cornerRadius > 0f:
                var r = MathF.Min(cornerRadius, MathF.Min(half.X, half.Y));
                var inner = half - new Vector2(r);
                var count = 0;

                // Corners in counter-clockwise order: top right, top left, bottom left, bottom right.
                for (var corner = 0; corner < 4; corner++)
                {
                    var sx = corner is 0 or 3 ? 1f : -1f;
                    var sy = corner is 0 or 1 ? 1f : -1f;
                    var centre = c + new Vector2(sx * inner.X, sy * inner.Y);
                    for (var i = 0; i <= CornerSegments; i++)
                    {
                        var a = (corner * MathF.PI * 0.5f) + (i * MathF.PI * 0.5f / CornerSegments);
                        points[count++] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                    }
                }

                return count;

            default:
                points[0] = new Vector2(rect.xMax, rect.yMin);
                points[1] = new Vector2(rect.xMax, rect.yMax);
                points[2] = new Vector2(rect.xMin, rect.yMax);
                points[3] = new Vector2(rect.xMin, rect.yMin);
                return 4;
        }
    }

    /// <summary>The angle, radians counter-clockwise from +x, where a radial fill of origin 0..3 starts.</summary>
    public static float StartAngle(int origin) => (origin & 3) switch
    {
        0 => -MathF.PI * 0.5f,
        1 => 0f,
        2 => MathF.PI * 0.5f,
        _ => MathF.PI,
    };

    private static float Cut(float low, float high, int origin, float amount) =>
        origin == 1 ? high - ((high - low) * amount) : low + ((high - low) * amount);

    private static int WholeFan(Vector2 hub, ReadOnlySpan<Vector2> outline, Span<Vector2> fan)
    {
        fan[0] = hub;
        outline.CopyTo(fan[1..]);
        fan[outline.Length + 1] = outline[0];
        return outline.Length + 2;
    }

    /// <summary>Keeps the part of a convex outline on one side of the line coordinate[axis] = cut.</summary>
    private static int CutFan(ReadOnlySpan<Vector2> outline, int axis, float cut, bool keepAbove, Span<Vector2> fan)
    {
        Span<Vector2> kept = stackalloc Vector2[MaxFanPoints];
        var count = 0;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var da = Side(a, axis, cut, keepAbove);
            var db = Side(b, axis, cut, keepAbove);
            if (da >= 0f)
            {
                kept[count++] = a;
            }

            if ((da >= 0f) != (db >= 0f))
            {
                kept[count++] = Vector2.Lerp(a, b, da / (da - db));
            }
        }

        if (count < 3)
        {
            return 0;
        }

        var hub = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            hub += kept[i];
        }

        return WholeFan(hub / count, kept[..count], fan);
    }

    private static float Side(Vector2 p, int axis, float cut, bool keepAbove)
    {
        var v = axis == 0 ? p.X : p.Y;
        return keepAbove ? v - cut : cut - v;
    }

    /// <summary>The sweep of <paramref name="amount"/> turns from <paramref name="start"/> about <paramref name="hub"/>, cut out of a convex outline around it.</summary>
    private static int RadialFan(Vector2 hub, ReadOnlySpan<Vector2> outline, float start, bool clockwise, float amount, Span<Vector2> fan)
    {
        var sweep = amount * MathF.Tau;
        var sign = clockwise ? -1f : 1f;
        var count = 0;
        fan[count++] = hub;
        fan[count++] = RayHit(hub, start, outline);

        // The outline's corners inside the sweep, in sweep order: start from the one just past
        // the start angle and walk the outline the way the sweep turns.
        var n = outline.Length;
        var first = 0;
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var t = Turn(hub, outline[i], start, sign);
            if (t < best)
            {
                best = t;
                first = i;
            }
        }

        for (var k = 0; k < n; k++)
        {
            var i = clockwise ? (first - k + n) % n : (first + k) % n;
            var t = Turn(hub, outline[i], start, sign);
            if (t >= sweep)
            {
                break;
            }

            if (t > 0f)
            {
                fan[count++] = outline[i];
            }
        }

        fan[count++] = RayHit(hub, start + (sign * sweep), outline);
        return count;
    }

    /// <summary>How far, in radians 0..2π, the sweep must turn from <paramref name="start"/> to reach <paramref name="p"/>.</summary>
    private static float Turn(Vector2 hub, Vector2 p, float start, float sign)
    {
        var d = p - hub;
        var t = sign * (MathF.Atan2(d.Y, d.X) - start);
        t %= MathF.Tau;
        return t < 0f ? t + MathF.Tau : t;
    }

    /// <summary>Where the ray from the hub at <paramref name="angle"/> leaves the convex outline.</summary>
    private static Vector2 RayHit(Vector2 hub, float angle, ReadOnlySpan<Vector2> outline)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var bestT = 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var e = outline[(i + 1) % outline.Length] - a;
            var denominator = Cross(dir, e);
            if (MathF.Abs(denominator) < 1e-9f)
            {
                continue;
            }

            var w = a - hub;
            var t = Cross(w, e) / denominator;
            var s = Cross(w, dir) / denominator;
            if (t > bestT && s >= -1e-4f && s <= 1f + 1e-4f)
            {
                bestT = t;
            }
        }

        return hub + (dir * bestT);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
