using System.Numerics;

namespace KickArena.Platform.Tests.Navigation;

/// <summary>Exact answers for the fixtures: distances to boxes and shortest ways around convex obstacles.</summary>
internal static class Geometry
{
    /// <summary>Horizontal distance from a point to an axis-aligned rectangle (0 inside).</summary>
    public static float DistanceToRect(Vector2 p, Vector2 min, Vector2 max)
    {
        var dx = MathF.Max(0, MathF.Max(min.X - p.X, p.X - max.X));
        var dy = MathF.Max(0, MathF.Max(min.Y - p.Y, p.Y - max.Y));
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>Horizontal distance from a segment to a rectangle, sampled finely.</summary>
    public static float DistanceSegmentToRect(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        var best = float.MaxValue;
        for (var k = 0; k <= 400; k++)
        {
            best = MathF.Min(best, DistanceToRect(Vector2.Lerp(a, b, k / 400f), min, max));
        }

        return best;
    }

    /// <summary>
    /// The shortest way from a to b around one convex obstacle inflated by a radius (a rectangle
    /// with rounded corners), when the straight line is blocked: the shorter of the two chains of
    /// the convex hull of the points and the inflated obstacle.
    /// </summary>
    public static float ShortestAroundRoundedRect(Vector2 a, Vector2 b, Vector2 min, Vector2 max, float radius)
    {
        var pts = new List<Vector2> { a, b };
        var corners = new[] { (min, 180f), (new Vector2(max.X, min.Y), 270f), (max, 0f), (new Vector2(min.X, max.Y), 90f) };
        foreach (var (c, start) in corners)
        {
            for (var k = 0; k <= 256; k++)
            {
                var ang = (start + (90f * k / 256f)) * MathF.PI / 180f;
                pts.Add(c + (radius * new Vector2(MathF.Cos(ang), MathF.Sin(ang))));
            }
        }

        var hull = Hull(pts);
        var ia = hull.IndexOf(a);
        var ib = hull.IndexOf(b);
        Assert.True(ia >= 0 && ib >= 0, "both ends must lie on the hull");
        float Chain(int from, int to)
        {
            var len = 0f;
            for (var i = from; i != to; i = (i + 1) % hull.Count)
            {
                len += Vector2.Distance(hull[i], hull[(i + 1) % hull.Count]);
            }

            return len;
        }

        return MathF.Min(Chain(ia, ib), Chain(ib, ia));
    }

    private static List<Vector2> Hull(List<Vector2> points)
    {
        var p = points.Distinct().OrderBy(v => v.X).ThenBy(v => v.Y).ToList();
        var h = new List<Vector2>();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
        foreach (var v in p)
        {
            while (h.Count >= 2 && Cross(h[^2], h[^1], v) <= 0)
            {
                h.RemoveAt(h.Count - 1);
            }

            h.Add(v);
        }

        var lower = h.Count + 1;
        for (var i = p.Count - 2; i >= 0; i--)
        {
            var v = p[i];
            while (h.Count >= lower && Cross(h[^2], h[^1], v) <= 0)
            {
                h.RemoveAt(h.Count - 1);
            }

            h.Add(v);
        }

        h.RemoveAt(h.Count - 1);
        return h;
    }
}
