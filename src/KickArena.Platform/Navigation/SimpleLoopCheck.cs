using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Tells whether a region's straightened loops can be cut into polygons: each loop simple, no
/// two loops meeting, every hole inside the outer loop and outside the other holes. A region
/// whose loops fail is covered with rectangles instead. The buffers are kept between builds.
/// </summary>
internal sealed class SimpleLoopCheck
{
    private float[] _sortKeys = Array.Empty<float>();
    private int[] _sortItems = Array.Empty<int>();
    private int[] _edgeNext = Array.Empty<int>();

    /// <summary>
    /// True when the loops are simple and apart: no two edges meet except consecutive ones at
    /// their shared point (so no point is repeated either), and every hole lies inside the outer
    /// loop and outside the other holes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool IsSimple(RegionOutline outline)
    {
        var pts = CollectionsMarshal.AsSpan(outline.Points);
        var loopStart = outline.Starts;
        var loops = outline.LoopCount;
        var total = pts.Length;
        if (_sortKeys.Length < total)
        {
            _sortKeys = new float[total + (total / 2)];
            _sortItems = new int[total + (total / 2)];
        }

        if (_edgeNext.Length < total)
        {
            _edgeNext = new int[total + (total / 2)];
        }

        // Edge i runs from point i to point _edgeNext[i]; sweep the edges by their least x.
        for (var l = 0; l < loops; l++)
        {
            var s0 = loopStart[l];
            var e0 = loopStart[l + 1];
            for (var i = s0; i < e0; i++)
            {
                _edgeNext[i] = i + 1 < e0 ? i + 1 : s0;
                _sortKeys[i] = Math.Min(pts[i].X, pts[_edgeNext[i]].X);
                _sortItems[i] = i;
            }
        }

        Array.Sort(_sortKeys, _sortItems, 0, total);
        for (var oi = 0; oi < total; oi++)
        {
            var i = _sortItems[oi];
            var a = pts[i];
            var b = pts[_edgeNext[i]];
            var maxX = Math.Max(a.X, b.X);
            var minZ = Math.Min(a.Z, b.Z);
            var maxZ = Math.Max(a.Z, b.Z);
            for (var oj = oi + 1; oj < total && _sortKeys[oj] <= maxX; oj++)
            {
                var j = _sortItems[oj];
                var c = pts[j];
                var d = pts[_edgeNext[j]];
                if (Math.Max(c.Z, d.Z) < minZ || Math.Min(c.Z, d.Z) > maxZ)
                {
                    continue;
                }

                // Consecutive edges of a loop share one point and must not fold back over each other.
                if (_edgeNext[i] == j || _edgeNext[j] == i)
                {
                    if ((_edgeNext[i] == j && Folds(a, b, d)) || (_edgeNext[j] == i && Folds(c, a, b)))
                    {
                        return false;
                    }

                    continue;
                }

                if (Lattice.Intersects(a, b, c, d))
                {
                    return false;
                }
            }
        }

        for (var l = 1; l < loops; l++)
        {
            var p = pts[loopStart[l]];
            if (!Inside(pts, loopStart[0], loopStart[1], p))
            {
                return false;
            }

            for (var l2 = 1; l2 < loops; l2++)
            {
                if (l2 != l && Inside(pts, loopStart[l2], loopStart[l2 + 1], p))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>True when the way a-b-c turns right back on itself.</summary>
    private static bool Folds(LatticePoint a, LatticePoint b, LatticePoint c) =>
        Lattice.Cross(a, b, c) == 0 && ((long)(b.X - a.X) * (c.X - b.X)) + ((long)(b.Z - a.Z) * (c.Z - b.Z)) < 0;

    /// <summary>Even-odd test of a point against a loop it does not lie on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Inside(ReadOnlySpan<LatticePoint> pts, int start, int end, LatticePoint p)
    {
        var inside = false;
        for (int i = start, j = end - 1; i < end; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.Z > p.Z) != (b.Z > p.Z))
            {
                // x of the edge at p.Z compared with p.X, without division.
                var lhs = ((long)(p.X - a.X) * (b.Z - a.Z)) - ((long)(b.X - a.X) * (p.Z - a.Z));
                if ((lhs < 0) == (b.Z - a.Z > 0))
                {
                    inside = !inside;
                }
            }
        }

        return inside;
    }
}
