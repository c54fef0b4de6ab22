using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Straightens the stepped soft edges of a region's traced loops and joins pairs of corners
/// round obstacles, never outward and at most <see cref="Tolerance"/> cells inward; hard edges
/// stay exactly as traced, so the regions on both sides still share them point for point. The
/// buffers are kept between builds.
/// </summary>
internal sealed class OutlineStraightener
{
    /// <summary>How far (in cells) a straightened edge may cut into the walkable area.</summary>
    private const double Tolerance = 1.0;

    // The straightened loops as they are built, beside the traced ones they come from: for each
    // kept point the stretch of its traced loop it stands for (traced indices, first and last;
    // one point unless two corners were joined into it).
    private readonly List<LatticePoint> _kept = new();
    private readonly List<byte> _keptKind = new();
    private readonly List<int> _keptFrom = new();
    private readonly List<int> _keptTo = new();
    private int[] _starts = Array.Empty<int>();

    // The traced loops, read while the straightened ones are built (set by Straighten).
    private RegionOutline _traced = null!;

    /// <summary>
    /// Straightens the soft runs of every loop: from each kept point the run goes on to the
    /// farthest point such that every point skipped lies on the segment or outside it (so no
    /// area is added) and within <see cref="Tolerance"/> cells of it. Points touching a hard
    /// edge are kept. The straightened loops replace the traced ones in
    /// <paramref name="outline"/>; false when a loop collapses or winds the wrong way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Straighten(RegionOutline outline)
    {
        _traced = outline;
        var loopPts = outline.Points;
        var loopKind = outline.Kinds;
        var loopStart = outline.Starts;
        _kept.Clear();
        _keptKind.Clear();
        _keptFrom.Clear();
        _keptTo.Clear();
        var loops = outline.LoopCount;
        if (_starts.Length < loops + 1)
        {
            _starts = new int[loops + 16];
        }

        var starts = _starts;
        for (var l = 0; l < loops; l++)
        {
            var s0 = loopStart[l];
            var m = loopStart[l + 1] - s0;
            starts[l] = _kept.Count;

            // Start at a kept point if there is one.
            var first = 0;
            for (var i = 0; i < m; i++)
            {
                if (Fixed(s0, m, i))
                {
                    first = i;
                    break;
                }
            }

            var a = 0;
            while (a < m)
            {
                var ia = (first + a) % m;
                _kept.Add(loopPts[s0 + ia]);
                _keptFrom.Add(ia);
                _keptTo.Add(ia);
                var best = a + 1;
                if (loopKind[s0 + ia] == EdgeKind.Soft)
                {
                    for (var b = a + 2; b <= m; b++)
                    {
                        if (loopKind[s0 + ((first + b - 1) % m)] != EdgeKind.Soft || !Skippable(s0, m, first, a, b))
                        {
                            break;
                        }

                        best = b;
                        if (Fixed(s0, m, (first + b) % m))
                        {
                            break;
                        }
                    }
                }

                _keptKind.Add(best == a + 1 ? loopKind[s0 + ia] : EdgeKind.Soft);
                a = best;
            }

            CutCorners(starts[l], s0, m);
            if (_kept.Count - starts[l] < 3)
            {
                return false;
            }
        }

        // The straightened loops replace the traced ones.
        loopPts.Clear();
        loopKind.Clear();
        loopPts.AddRange(_kept);
        loopKind.AddRange(_keptKind);
        for (var l = 0; l < loops; l++)
        {
            loopStart[l] = starts[l];
        }

        loopStart[loops] = loopPts.Count;
        for (var l = 0; l < loops; l++)
        {
            var area = Lattice.SignedArea(loopPts, loopStart[l], loopStart[l + 1]);
            if (area == 0 || (l == 0) != (area > 0))
            {
                // The first loop traced is the outer one (it holds the lowest cell); holes wind the other way.
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Where a straightened loop bends twice the same way round an obstacle (two corners between
    /// soft edges, each turning away from the walkable side), the two corners are replaced by one
    /// cell corner near where the edges before and after would meet: the obstacle's outline gets
    /// fewer corners, and each corner the walkable side turns round costs the polygons a cut.
    /// The new corner must leave the old ones outside (no area is added), lie within
    /// <see cref="Tolerance"/> cells of the stretch of the traced loop it replaces (of the
    /// <paramref name="tracedCount"/> traced points from <paramref name="traced"/>; not of
    /// another part of the loop across a narrow region), bring the new edges within as much of
    /// every point of that stretch, and keep clear of every other loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CutCorners(int start, int traced, int tracedCount)
    {
        var m = _kept.Count - start;
        for (var k = 0; k < m && m >= 5; k++)
        {
            var i0 = start + k;
            var i1 = start + ((k + 1) % m);
            var i2 = start + ((k + 2) % m);
            var i3 = start + ((k + 3) % m);
            if (_keptKind[i0] != EdgeKind.Soft || _keptKind[i1] != EdgeKind.Soft || _keptKind[i2] != EdgeKind.Soft)
            {
                continue;
            }

            var p0 = _kept[i0];
            var p1 = _kept[i1];
            var p2 = _kept[i2];
            var p3 = _kept[i3];
            if (Lattice.Cross(p0, p1, p2) >= 0 || Lattice.Cross(p1, p2, p3) >= 0)
            {
                continue;
            }

            if (!TryJoinCorners(p0, p1, p2, p3, start, traced, tracedCount, _keptFrom[i0], _keptTo[i3], out var best))
            {
                continue;
            }

            _kept[i1] = best;
            _keptTo[i1] = _keptTo[i2];
            _kept.RemoveAt(i2);
            _keptKind.RemoveAt(i2);
            _keptFrom.RemoveAt(i2);
            _keptTo.RemoveAt(i2);
            m--;

            // The new corner may join the one before it: look again from there.
            k = Math.Max(k - 2, -1);
        }
    }

    /// <summary>
    /// The cell corner to put in place of corners p1 and p2 (between p0 and p3): of the four
    /// round where the lines p0-p1 and p3-p2 meet beyond p1 and p2, the one nearest the traced
    /// stretch (<paramref name="from"/> to <paramref name="to"/>) that passes every test.
    /// </summary>
    private bool TryJoinCorners(LatticePoint p0, LatticePoint p1, LatticePoint p2, LatticePoint p3, int start, int traced, int tracedCount, int from, int to, out LatticePoint best)
    {
        best = default;

        // Where the lines p0-p1 and p3-p2 meet, beyond p1 and p2.
        double d1x = p1.X - p0.X, d1z = p1.Z - p0.Z, d2x = p2.X - p3.X, d2z = p2.Z - p3.Z;
        var denom = (d1x * d2z) - (d1z * d2x);
        if (denom == 0)
        {
            return false;
        }

        var t = (((p3.X - p0.X) * d2z) - ((p3.Z - p0.Z) * d2x)) / denom;
        if (!(t > 1))
        {
            return false;
        }

        var wx = p0.X + (t * d1x);
        var wz = p0.Z + (t * d1z);
        if (!(Math.Abs(wx - p1.X) + Math.Abs(wz - p1.Z) < 4 * Tolerance))
        {
            return false;
        }

        var bestDistance = double.PositiveInfinity;
        for (var c = 0; c < 4; c++)
        {
            var q = new LatticePoint((int)Math.Floor(wx) + (c & 1), (int)Math.Floor(wz) + (c >> 1));
            if (q.Equals(p0) || q.Equals(p3) || Lattice.Cross(p0, q, p3) > 0
                || Lattice.Cross(p0, q, p1) > 0 || Lattice.Cross(p0, q, p2) > 0 || Lattice.Cross(q, p3, p1) > 0 || Lattice.Cross(q, p3, p2) > 0)
            {
                continue;
            }

            var distance = DistanceToStretch(q, traced, tracedCount, from, to);
            if (distance <= Tolerance && distance < bestDistance && StretchNear(p0, q, p3, traced, tracedCount, from, to)
                && KeepsClear(p0, q, p3, traced) && MissesOwnLoop(start, p0, p1, p2, p3, q))
            {
                best = q;
                bestDistance = distance;
            }
        }

        return !double.IsPositiveInfinity(bestDistance);
    }

    /// <summary>
    /// The distance (cells) from a point to the nearest edge of the traced loop at
    /// [start .. start + count) among those from its point <paramref name="from"/> on
    /// round to its point <paramref name="to"/>.
    /// </summary>
    private double DistanceToStretch(LatticePoint q, int start, int count, int from, int to)
    {
        var pts = _traced.Points;
        var best = double.PositiveInfinity;
        var edges = (to - from + count) % count;
        for (var k = 0; k < edges; k++)
        {
            var i = (from + k) % count;
            best = Math.Min(best, SegmentDistanceSq(q, pts[start + i], pts[start + ((i + 1) % count)]));
        }

        return Math.Sqrt(best);
    }

    /// <summary>
    /// True when every point of the traced stretch from <paramref name="from"/> to
    /// <paramref name="to"/> lies within <see cref="Tolerance"/> cells of the edges p0-q and q-p3
    /// that replace it: as for a straightened edge, at most a voxel is given up all along them,
    /// not only at the new corner. Each traced edge must lie near one of the two (both its ends
    /// near it, so all of it is): a long traced edge whose ends are near the two new edges could
    /// still bow away from both in between.
    /// </summary>
    private bool StretchNear(LatticePoint p0, LatticePoint q, LatticePoint p3, int start, int count, int from, int to)
    {
        var pts = _traced.Points;
        var limit = Tolerance * Tolerance;
        var edges = (to - from + count) % count;
        var a = pts[start + from];
        for (var k = 1; k <= edges; k++)
        {
            var b = pts[start + ((from + k) % count)];
            if (!(SegmentDistanceSq(a, p0, q) <= limit && SegmentDistanceSq(b, p0, q) <= limit)
                && !(SegmentDistanceSq(a, q, p3) <= limit && SegmentDistanceSq(b, q, p3) <= limit))
            {
                return false;
            }

            a = b;
        }

        return true;
    }

    private static double SegmentDistanceSq(LatticePoint q, LatticePoint a, LatticePoint b)
    {
        double ex = b.X - a.X, ez = b.Z - a.Z, wx = q.X - a.X, wz = q.Z - a.Z;
        var len = (ex * ex) + (ez * ez);
        var u = len > 0 ? Math.Clamp(((wx * ex) + (wz * ez)) / len, 0, 1) : 0;
        var dx = wx - (u * ex);
        var dz = wz - (u * ez);
        return (dx * dx) + (dz * dz);
    }

    /// <summary>
    /// True when the edges p0-q and q-p3 stay more than twice <see cref="Tolerance"/> from every
    /// traced loop but the one starting at <paramref name="own"/> (whose straightening moves it
    /// by at most that much).
    /// </summary>
    private bool KeepsClear(LatticePoint p0, LatticePoint q, LatticePoint p3, int own)
    {
        var pts = _traced.Points;
        var loopStart = _traced.Starts;
        var limit = 4 * Tolerance * Tolerance;
        var reach = (int)Math.Ceiling(2 * Tolerance);
        var minX = Math.Min(p0.X, Math.Min(q.X, p3.X)) - reach;
        var maxX = Math.Max(p0.X, Math.Max(q.X, p3.X)) + reach;
        var minZ = Math.Min(p0.Z, Math.Min(q.Z, p3.Z)) - reach;
        var maxZ = Math.Max(p0.Z, Math.Max(q.Z, p3.Z)) + reach;
        var loops = _traced.LoopCount;
        for (var l = 0; l < loops; l++)
        {
            var s0 = loopStart[l];
            if (s0 == own)
            {
                continue;
            }

            var e0 = loopStart[l + 1];
            for (var i = s0; i < e0; i++)
            {
                var a = pts[i];
                var b = pts[i + 1 < e0 ? i + 1 : s0];
                if (Math.Max(a.X, b.X) < minX || Math.Min(a.X, b.X) > maxX || Math.Max(a.Z, b.Z) < minZ || Math.Min(a.Z, b.Z) > maxZ)
                {
                    continue;
                }

                if (Lattice.Intersects(p0, q, a, b) || Lattice.Intersects(q, p3, a, b)
                    || SegmentDistanceSq(a, p0, q) <= limit || SegmentDistanceSq(a, q, p3) <= limit
                    || SegmentDistanceSq(q, a, b) <= limit || SegmentDistanceSq(p0, a, b) <= limit || SegmentDistanceSq(p3, a, b) <= limit)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>True when the edges p0-q and q-p3 meet no edge of the loop being straightened (kept from <paramref name="start"/>) other than those at p0 to p3.</summary>
    private bool MissesOwnLoop(int start, LatticePoint p0, LatticePoint p1, LatticePoint p2, LatticePoint p3, LatticePoint q)
    {
        var m = _kept.Count - start;
        for (var j = 0; j < m; j++)
        {
            var a = _kept[start + j];
            var b = _kept[start + ((j + 1) % m)];
            if (a.Equals(p0) || a.Equals(p1) || a.Equals(p2) || a.Equals(p3) || b.Equals(p0) || b.Equals(p1) || b.Equals(p2) || b.Equals(p3))
            {
                continue;
            }

            if (Lattice.Intersects(p0, q, a, b) || Lattice.Intersects(q, p3, a, b))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when traced point i of the loop at s0 (m points) touches a hard edge, so it must stay.</summary>
    private bool Fixed(int s0, int m, int i)
    {
        var kinds = _traced.Kinds;
        return kinds[s0 + i] != EdgeKind.Soft || kinds[s0 + ((i + m - 1) % m)] != EdgeKind.Soft;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Skippable(int s0, int m, int first, int a, int b)
    {
        var pts = CollectionsMarshal.AsSpan(_traced.Points);
        var pa = pts[s0 + ((first + a) % m)];
        var pb = pts[s0 + ((first + b) % m)];
        var dx = (double)(pb.X - pa.X);
        var dz = (double)(pb.Z - pa.Z);
        var limit = Tolerance * Tolerance * ((dx * dx) + (dz * dz));
        if (limit == 0)
        {
            return false;
        }

        for (var k = a + 1; k < b; k++)
        {
            var c = Lattice.Cross(pa, pb, pts[s0 + ((first + k) % m)]);
            if (c > 0 || (double)c * c > limit)
            {
                return false;
            }
        }

        return true;
    }
}
