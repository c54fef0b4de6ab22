using System.Runtime.CompilerServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Removes every span whose cell comes closer than the agent radius to a cell the agent cannot
/// enter. Each span carries the offset to its nearest blocked cell, spread in two raster passes
/// over the span links (a vector distance transform), so the test is Euclidean: corners are
/// rounded by the radius instead of the diamond or octagon a chamfer distance would give.
/// The distance measured is the gap between the two cell squares, so the kept area's edge
/// lies at least the radius from the blocked cell's edge. The arrays are kept between builds.
/// </summary>
internal sealed class SpanErosion
{
    // Per span: the gap to the nearest blocked cell (whole cells, squared) and the offset to it.
    private int[] _gap = Array.Empty<int>();
    private int[] _offX = Array.Empty<int>();
    private int[] _offZ = Array.Empty<int>();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Erode(WalkableSpans spans, float radiusCells)
    {
        if (!(radiusCells > 0f))
        {
            return;
        }

        if (_gap.Length < spans.Capacity)
        {
            _gap = new int[spans.Capacity];
            _offX = new int[spans.Capacity];
            _offZ = new int[spans.Capacity];
        }

        var n = spans.Count;
        var ox = _offX;
        var oz = _offZ;
        var gap = _gap;
        var con = spans.Con;
        var dx = WalkableSpans.DirX;
        var dz = WalkableSpans.DirZ;

        // Only cells near an edge can be removed: distances past the cap are not spread, so the
        // open interior costs one comparison per neighbour.
        var reach = (int)MathF.Ceiling(radiusCells) + 2;
        var cap = reach * reach;
        for (var i = 0; i < n; i++)
        {
            gap[i] = int.MaxValue;
            var c = i * 4;
            for (var d = 0; d < 4; d++)
            {
                if (con[c + d] < 0)
                {
                    ox[i] = dx[d];
                    oz[i] = dz[d];
                    gap[i] = 0;
                    break;
                }
            }
        }

        // Spans are stored in row order (z, then x): the forward pass sees the -x and -z sides
        // first, the backward pass the +x and +z sides.
        for (var i = 0; i < n; i++)
        {
            var best = gap[i];
            if (best == 0)
            {
                continue;
            }

            var bx = ox[i];
            var bz = oz[i];
            var west = con[(i * 4) + 0];
            var south = con[(i * 4) + 3];
            if (west >= 0)
            {
                Offer(gap, ox, oz, west, -1, 0, cap, ref best, ref bx, ref bz);
                Offer(gap, ox, oz, con[(west * 4) + 3], -1, -1, cap, ref best, ref bx, ref bz);
            }

            if (south >= 0)
            {
                Offer(gap, ox, oz, south, 0, -1, cap, ref best, ref bx, ref bz);
                Offer(gap, ox, oz, con[(south * 4) + 2], 1, -1, cap, ref best, ref bx, ref bz);
            }

            gap[i] = best;
            ox[i] = bx;
            oz[i] = bz;
        }

        for (var i = n - 1; i >= 0; i--)
        {
            var best = gap[i];
            if (best == 0)
            {
                continue;
            }

            var bx = ox[i];
            var bz = oz[i];
            var east = con[(i * 4) + 2];
            var north = con[(i * 4) + 1];
            if (east >= 0)
            {
                Offer(gap, ox, oz, east, 1, 0, cap, ref best, ref bx, ref bz);
                Offer(gap, ox, oz, con[(east * 4) + 1], 1, 1, cap, ref best, ref bx, ref bz);
            }

            if (north >= 0)
            {
                Offer(gap, ox, oz, north, 0, 1, cap, ref best, ref bx, ref bz);
                Offer(gap, ox, oz, con[(north * 4) + 0], -1, 1, cap, ref best, ref bx, ref bz);
            }

            gap[i] = best;
            ox[i] = bx;
            oz[i] = bz;
        }

        // Gaps are in whole cells squared; keep a cell whose gap reaches the radius.
        var limit = (radiusCells * radiusCells) - 1e-3f;
        var removed = spans.Removed;
        for (var i = 0; i < n; i++)
        {
            if (gap[i] < limit)
            {
                removed[i] = true;
            }
        }
    }

    /// <summary>
    /// Offers a span the nearest blocked cell of its neighbour <paramref name="from"/>, which lies
    /// at (dx, dz) from it; keeps it when its gap (cells squared) beats <paramref name="best"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Offer(int[] gap, int[] ox, int[] oz, int from, int dx, int dz, int cap, ref int best, ref int bx, ref int bz)
    {
        if (from < 0 || gap[from] >= cap)
        {
            return;
        }

        var cx = ox[from] + dx;
        var cz = oz[from] + dz;
        var gx = Math.Max(0, Math.Abs(cx) - 1);
        var gz = Math.Max(0, Math.Abs(cz) - 1);
        var g = (gx * gx) + (gz * gz);
        if (g < best)
        {
            best = g;
            bx = cx;
            bz = cz;
        }
    }
}
