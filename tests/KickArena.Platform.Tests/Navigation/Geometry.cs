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

    /// <summary>
    /// The shortest way from a to b among axis-aligned boxes inflated by a radius: a visibility
    /// graph over outlines that circumscribe the rounded boxes (a few degrees of arc per step, so
    /// the answer is a hair longer than the true one), searched with Dijkstra.
    /// </summary>
    public static float ShortestAmongRoundedRects(Vector2 a, Vector2 b, IReadOnlyList<(Vector2 Min, Vector2 Max)> boxes, float radius)
    {
        const int Steps = 6;
        var outlines = new List<Vector2[]>();
        var scale = 1f / MathF.Cos(MathF.PI / 4f / Steps);
        foreach (var (min, max) in boxes)
        {
            var pts = new List<Vector2>();
            var corners = new[] { (new Vector2(max.X, min.Y), 270f), (max, 0f), (new Vector2(min.X, max.Y), 90f), (min, 180f) };
            foreach (var (c, start) in corners)
            {
                for (var k = 0; k <= Steps; k++)
                {
                    // Points on a circle of radius r / cos(half step): the chords then stay outside the arc.
                    var ang = (start + (90f * k / Steps)) * MathF.PI / 180f;
                    var rr = k == 0 || k == Steps ? radius : radius * scale;
                    pts.Add(c + (rr * new Vector2(MathF.Cos(ang), MathF.Sin(ang))));
                }
            }

            outlines.Add(pts.ToArray());
        }

        var nodes = new List<Vector2> { a, b };
        foreach (var o in outlines)
        {
            nodes.AddRange(o);
        }

        bool Visible(Vector2 p, Vector2 q)
        {
            foreach (var o in outlines)
            {
                if (CrossesInterior(p, q, o))
                {
                    return false;
                }
            }

            return true;
        }

        var dist = Enumerable.Repeat(float.PositiveInfinity, nodes.Count).ToArray();
        var done = new bool[nodes.Count];
        dist[0] = 0f;
        for (var iter = 0; iter < nodes.Count; iter++)
        {
            var u = -1;
            for (var i = 0; i < nodes.Count; i++)
            {
                if (!done[i] && (u < 0 || dist[i] < dist[u]))
                {
                    u = i;
                }
            }

            if (u < 0 || float.IsPositiveInfinity(dist[u]))
            {
                break;
            }

            done[u] = true;
            if (u == 1)
            {
                return dist[1];
            }

            for (var v = 0; v < nodes.Count; v++)
            {
                if (!done[v] && dist[u] + Vector2.Distance(nodes[u], nodes[v]) < dist[v] && Visible(nodes[u], nodes[v]))
                {
                    dist[v] = dist[u] + Vector2.Distance(nodes[u], nodes[v]);
                }
            }
        }

        return dist[1];
    }

    /// <summary>True when the open segment p-q passes through the inside of a convex outline (counter-clockwise).</summary>
    private static bool CrossesInterior(Vector2 p, Vector2 q, Vector2[] poly)
    {
        // Clip the segment against every edge's inner half-plane; anything left of positive length is inside.
        float t0 = 0f, t1 = 1f;
        var d = q - p;
        for (var i = 0; i < poly.Length; i++)
        {
            var e0 = poly[i];
            var e1 = poly[(i + 1) % poly.Length];
            var edge = e1 - e0;
            var normal = new Vector2(-edge.Y, edge.X); // inward for counter-clockwise
            var num = Vector2.Dot(normal, p - e0);
            var den = Vector2.Dot(normal, d);
            const float Eps = 1e-4f;
            if (MathF.Abs(den) < 1e-9f)
            {
                if (num <= Eps)
                {
                    return false;
                }

                continue;
            }

            var t = (Eps - num) / den;
            if (den > 0f)
            {
                t0 = MathF.Max(t0, t);
            }
            else
            {
                t1 = MathF.Min(t1, t);
            }

            if (t0 >= t1)
            {
                return false;
            }
        }

        return (t1 - t0) * d.Length() > 1e-3f;
    }
}
