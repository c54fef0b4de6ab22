using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Cuts a region's straightened outline into triangles: the holes are bridged into the outer
/// loop (each from its rightmost point to the nearest outline point it can see), and the ring
/// is clipped ear by ear, always the ear with the shortest new edge, found through a bucket
/// index of the points. Records which triangle sides meet, for the merge. The buffers are kept
/// between builds.
/// </summary>
internal sealed class OutlineTriangulator
{
    /// <summary>Bucket width (lattice units) of the point index the ear test looks through.</summary>
    private const int EarBucket = 8;

    // The outline with its holes bridged in, as a ring that shrinks as ears are clipped.
    private readonly List<LatticePoint> _ring = new();
    private readonly List<byte> _ringKind = new();
    private int[] _next = Array.Empty<int>();
    private int[] _prev = Array.Empty<int>();
    private bool[] _alive = Array.Empty<bool>();

    // Per ring vertex: the triangle side (triangle * 3 + side) across its edge once that edge is inner.
    private int[] _sideTri = Array.Empty<int>();
    private int[] _earStamp = Array.Empty<int>();
    private readonly EarQueue _ears = new();

    // The ring's points by bucket of EarBucket lattice units over the region.
    private int[] _vbStart = Array.Empty<int>();
    private int[] _vbItems = Array.Empty<int>();
    private int _bucketsX;
    private int _bucketsZ;
    private int _regionMinX;
    private int _regionMinZ;

    private readonly List<int> _triVerts = new();
    private readonly List<SharedSide> _shared = new();
    private readonly List<int> _bridgeSides = new();

    // While bridging: the holes bridged so far, the ring's points by distance, one hole's run of points.
    private bool[] _bridged = Array.Empty<bool>();
    private float[] _distance = Array.Empty<float>();
    private readonly List<LatticePoint> _holeRun = new();
    private readonly List<byte> _holeRunKind = new();
    private RegionOutline _outline = null!;

    /// <summary>A shared edge of two triangles: side <c>SideA</c> of triangle A is side <c>SideB</c> of B.</summary>
    public struct SharedSide
    {
        public int TriA;
        public int SideA;
        public int TriB;
        public int SideB;
    }

    /// <summary>The ring's points; the triangles index them.</summary>
    public List<LatticePoint> Ring => _ring;

    /// <summary>Three ring indices a triangle, counter-clockwise.</summary>
    public List<int> TriangleVerts => _triVerts;

    public List<SharedSide> SharedSides => _shared;

    /// <summary>
    /// Triangulates <paramref name="outline"/> of a region whose cells start at
    /// (<paramref name="minX"/>, <paramref name="minZ"/>) and span w × h; false when a hole
    /// cannot be bridged or no ear is left to clip.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Triangulate(RegionOutline outline, int minX, int minZ, int w, int h)
    {
        _outline = outline;
        if (!BridgeHoles())
        {
            return false;
        }

        var n = _ring.Count;
        LinkRing(n);
        BuildVertexBuckets(n, minX, minZ, w, h);
        _ears.Clear();
        for (var i = 0; i < n; i++)
        {
            OfferEar(i);
        }

        _triVerts.Clear();
        _shared.Clear();
        _bridgeSides.Clear();
        var last = ClipEars(n);
        if (last < 0 || !CloseLastTriangle(last))
        {
            return false;
        }

        PairBridgeSides();
        return true;
    }

    public LatticePoint SideStart(int side) => _ring[_triVerts[side]];

    public LatticePoint SideEnd(int side) => _ring[_triVerts[(side / 3 * 3) + ((side % 3) + 1) % 3]];

    /// <summary>Copies the outer loop into the ring, then bridges the holes in by their rightmost point, rightmost first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool BridgeHoles()
    {
        var loopPts = _outline.Points;
        var loopKind = _outline.Kinds;
        var loopStart = _outline.Starts;
        var loops = _outline.LoopCount;
        _ring.Clear();
        _ringKind.Clear();
        for (var i = loopStart[0]; i < loopStart[1]; i++)
        {
            _ring.Add(loopPts[i]);
            _ringKind.Add(loopKind[i]);
        }

        if (_bridged.Length < loops)
        {
            _bridged = new bool[loops + 16];
        }

        Array.Clear(_bridged, 0, loops);
        for (var done = 1; done < loops; done++)
        {
            var hole = -1;
            var holePoint = -1;
            for (var l = 1; l < loops; l++)
            {
                if (_bridged[l])
                {
                    continue;
                }

                var right = Rightmost(l);
                if (hole < 0 || loopPts[right].X > loopPts[holePoint].X)
                {
                    hole = l;
                    holePoint = right;
                }
            }

            if (!Bridge(hole, holePoint))
            {
                return false;
            }

            _bridged[hole] = true;
        }

        return true;
    }

    private int Rightmost(int loop)
    {
        var loopPts = _outline.Points;
        var loopStart = _outline.Starts;
        var best = loopStart[loop];
        for (var i = loopStart[loop] + 1; i < loopStart[loop + 1]; i++)
        {
            if (loopPts[i].X > loopPts[best].X)
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>Splices hole <paramref name="hole"/> into the ring from its point <paramref name="from"/> to the nearest ring point in sight.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Bridge(int hole, int from)
    {
        var loopPts = _outline.Points;
        var loopKind = _outline.Kinds;
        var n = _ring.Count;
        if (_distance.Length < n)
        {
            _distance = new float[n + (n / 2)];
        }

        // Ring points nearest first: the first whose bridge leaves into the inside at both ends
        // and meets no edge wins.
        var h = loopPts[from];
        var hs = _outline.Starts[hole];
        var he = _outline.Starts[hole + 1];
        var hPrev = loopPts[from > hs ? from - 1 : he - 1];
        var hNext = loopPts[from + 1 < he ? from + 1 : hs];
        for (var i = 0; i < n; i++)
        {
            var cp = _ring[i];
            var dx = (float)(cp.X - h.X);
            var dz = (float)(cp.Z - h.Z);
            _distance[i] = (dx * dx) + (dz * dz);
        }

        while (true)
        {
            var c = -1;
            var best = float.PositiveInfinity;
            for (var i = 0; i < n; i++)
            {
                if (_distance[i] < best)
                {
                    best = _distance[i];
                    c = i;
                }
            }

            if (c < 0)
            {
                return false;
            }

            _distance[c] = float.PositiveInfinity;
            var cp = _ring[c];
            if (!RingCone(c, h) || !Lattice.Cone(hPrev, h, hNext, cp) || !Clear(h, cp))
            {
                continue;
            }

            // ring[..c], hole from `from` round to `from` again, ring[c] again, ring[c + 1..].
            _holeRun.Clear();
            _holeRunKind.Clear();
            var m = he - hs;
            for (var i = 0; i <= m; i++)
            {
                var j = hs + ((from - hs + i) % m);
                _holeRun.Add(loopPts[j]);
                _holeRunKind.Add(i == m ? EdgeKind.Inner : loopKind[j]);
            }

            _holeRun.Add(cp);
            _holeRunKind.Add(_ringKind[c]);
            _ringKind[c] = EdgeKind.Inner;
            _ring.InsertRange(c + 1, _holeRun);
            _ringKind.InsertRange(c + 1, _holeRunKind);
            return true;
        }
    }

    private bool RingCone(int i, LatticePoint q)
    {
        var n = _ring.Count;
        return Lattice.Cone(_ring[i > 0 ? i - 1 : n - 1], _ring[i], _ring[i + 1 < n ? i + 1 : 0], q);
    }

    /// <summary>True when segment a-b meets no edge of the ring or of a hole not yet bridged, away from its own ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Clear(LatticePoint a, LatticePoint b)
    {
        var ring = CollectionsMarshal.AsSpan(_ring);
        var pts = CollectionsMarshal.AsSpan(_outline.Points);
        var loopStart = _outline.Starts;
        var n = ring.Length;
        for (var i = 0; i < n; i++)
        {
            if (!Lattice.Apart(a, b, ring[i], ring[i + 1 < n ? i + 1 : 0]))
            {
                return false;
            }
        }

        var loops = _outline.LoopCount;
        for (var l = 1; l < loops; l++)
        {
            if (_bridged[l])
            {
                continue;
            }

            var s0 = loopStart[l];
            var e0 = loopStart[l + 1];
            for (var i = s0; i < e0; i++)
            {
                if (!Lattice.Apart(a, b, pts[i], pts[i + 1 < e0 ? i + 1 : s0]))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Links the ring's <paramref name="n"/> vertices round in order, all alive and untested.</summary>
    private void LinkRing(int n)
    {
        if (_next.Length < n)
        {
            var cap = n + (n / 2);
            _next = new int[cap];
            _prev = new int[cap];
            _alive = new bool[cap];
            _sideTri = new int[cap];
            _earStamp = new int[cap];
            _ears.Reserve(cap * 3);
        }

        for (var i = 0; i < n; i++)
        {
            _next[i] = i + 1 < n ? i + 1 : 0;
            _prev[i] = i > 0 ? i - 1 : n - 1;
            _sideTri[i] = -1;
            _alive[i] = true;
            _earStamp[i] = 0;
        }
    }

    /// <summary>Buckets of <see cref="EarBucket"/> lattice units over the region, listing the ring's points in each.</summary>
    private void BuildVertexBuckets(int n, int minX, int minZ, int w, int h)
    {
        _regionMinX = minX;
        _regionMinZ = minZ;
        _bucketsX = (w / EarBucket) + 1;
        _bucketsZ = (h / EarBucket) + 1;
        var buckets = _bucketsX * _bucketsZ;
        if (_vbStart.Length < buckets + 1)
        {
            _vbStart = new int[buckets + 1 + (buckets / 2)];
        }

        if (_vbItems.Length < n)
        {
            _vbItems = new int[n + (n / 2)];
        }

        Array.Clear(_vbStart, 0, buckets + 1);
        for (var i = 0; i < n; i++)
        {
            _vbStart[VertexBucket(_ring[i]) + 1]++;
        }

        for (var b = 0; b < buckets; b++)
        {
            _vbStart[b + 1] += _vbStart[b];
        }

        for (var i = 0; i < n; i++)
        {
            // Each start moves to the bucket's end as it fills; shifted back below.
            var b = VertexBucket(_ring[i]);
            _vbItems[_vbStart[b]++] = i;
        }

        for (var b = buckets; b > 0; b--)
        {
            _vbStart[b] = _vbStart[b - 1];
        }

        _vbStart[0] = 0;
    }

    private int VertexBucket(LatticePoint p) =>
        (Math.Clamp((p.Z - _regionMinZ) / EarBucket, 0, _bucketsZ - 1) * _bucketsX) + Math.Clamp((p.X - _regionMinX) / EarBucket, 0, _bucketsX - 1);

    /// <summary>
    /// Clips the shortest valid ear until three vertices are left; returns one of them (the
    /// others follow it round the ring), or -1 when no ear is left.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ClipEars(int n)
    {
        var count = n;
        var at = 0;
        while (count > 3)
        {
            // The shortest ear still valid.
            var best = -1;
            while (_ears.TryPop(out var v, out var stamp))
            {
                if (_alive[v] && _earStamp[v] == stamp)
                {
                    best = v;
                    break;
                }
            }

            if (best < 0)
            {
                return -1;
            }

            var p = _prev[best];
            var q = _next[best];
            var t = _triVerts.Count / 3;
            _triVerts.Add(p);
            _triVerts.Add(best);
            _triVerts.Add(q);
            Side(t, 0, p);
            Side(t, 1, best);

            // The new edge q-p of the triangle is the ring's edge p-q from now on.
            _next[p] = q;
            _prev[q] = p;
            _alive[best] = false;
            _ringKind[p] = EdgeKind.Inner;
            _sideTri[p] = (t * 3) + 2;
            count--;
            at = p;
            OfferEar(p);
            OfferEar(q);
        }

        return at;
    }

    /// <summary>The last three vertices, from <paramref name="v0"/> on, make the last triangle; false when they turn the wrong way.</summary>
    private bool CloseLastTriangle(int v0)
    {
        var last = _triVerts.Count / 3;
        var v1 = _next[v0];
        var v2 = _next[v1];
        if (Lattice.Cross(_ring[v0], _ring[v1], _ring[v2]) <= 0)
        {
            return false;
        }

        _triVerts.Add(v0);
        _triVerts.Add(v1);
        _triVerts.Add(v2);
        Side(last, 0, v0);
        Side(last, 1, v1);
        Side(last, 2, v2);
        return true;
    }

    /// <summary>Each bridge was walked once each way: pairs up the two sides of every bridge.</summary>
    private void PairBridgeSides()
    {
        for (var i = 0; i < _bridgeSides.Count; i++)
        {
            var si = _bridgeSides[i];
            if (si < 0)
            {
                continue;
            }

            var a = SideStart(si);
            var b = SideEnd(si);
            for (var j = i + 1; j < _bridgeSides.Count; j++)
            {
                var sj = _bridgeSides[j];
                if (sj >= 0 && SideStart(sj).Equals(b) && SideEnd(sj).Equals(a))
                {
                    _shared.Add(new SharedSide { TriA = si / 3, SideA = si % 3, TriB = sj / 3, SideB = sj % 3 });
                    _bridgeSides[j] = -1;
                    break;
                }
            }
        }
    }

    /// <summary>Side <paramref name="side"/> of triangle <paramref name="t"/> is the ring's edge from <paramref name="v"/>: note who lies across it.</summary>
    private void Side(int t, int side, int v)
    {
        var kind = _ringKind[v];
        if (kind != EdgeKind.Inner)
        {
            return;
        }

        if (_sideTri[v] >= 0)
        {
            _shared.Add(new SharedSide { TriA = t, SideA = side, TriB = _sideTri[v] / 3, SideB = _sideTri[v] % 3 });
        }
        else
        {
            _bridgeSides.Add((t * 3) + side);
        }
    }

    /// <summary>Re-tests vertex v as an ear tip and queues it (by the length of its new edge) when it is one.</summary>
    private void OfferEar(int v)
    {
        var stamp = ++_earStamp[v];
        if (!IsEar(v))
        {
            return;
        }

        var a = _ring[_prev[v]];
        var c = _ring[_next[v]];
        var key = ((long)(c.X - a.X) * (c.X - a.X)) + ((long)(c.Z - a.Z) * (c.Z - a.Z));
        _ears.Push(key, v, stamp);
    }

    /// <summary>
    /// True when b = ring[v] is a strictly convex tip whose triangle a-b-c is empty: the new edge
    /// a-c starts inside at both ends, and no live ring point lies in the closed triangle (other
    /// than copies of a and c, where bridges meet). An edge that crossed a-c would have to end in
    /// the triangle, since it cannot cross a-b or b-c; only the edges from a copy of b can cross
    /// it from outside, so those are tested as edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsEar(int v)
    {
        var ring = CollectionsMarshal.AsSpan(_ring);
        var p = _prev[v];
        var q = _next[v];
        var a = ring[p];
        var b = ring[v];
        var c = ring[q];
        if (Lattice.Cross(a, b, c) <= 0)
        {
            return false;
        }

        if (!Lattice.Cone(ring[_prev[p]], a, ring[_next[p]], c) || !Lattice.Cone(ring[_prev[q]], c, ring[_next[q]], a))
        {
            return false;
        }

        var minX = Math.Min(a.X, Math.Min(b.X, c.X));
        var maxX = Math.Max(a.X, Math.Max(b.X, c.X));
        var minZ = Math.Min(a.Z, Math.Min(b.Z, c.Z));
        var maxZ = Math.Max(a.Z, Math.Max(b.Z, c.Z));
        var bx0 = Math.Clamp((minX - _regionMinX) / EarBucket, 0, _bucketsX - 1);
        var bx1 = Math.Clamp((maxX - _regionMinX) / EarBucket, 0, _bucketsX - 1);
        var bz0 = Math.Clamp((minZ - _regionMinZ) / EarBucket, 0, _bucketsZ - 1);
        var bz1 = Math.Clamp((maxZ - _regionMinZ) / EarBucket, 0, _bucketsZ - 1);
        for (var bz = bz0; bz <= bz1; bz++)
        {
            for (var bx = bx0; bx <= bx1; bx++)
            {
                var bucket = (bz * _bucketsX) + bx;
                for (var i = _vbStart[bucket]; i < _vbStart[bucket + 1]; i++)
                {
                    var k = _vbItems[i];
                    if (k == v || k == p || k == q || !_alive[k])
                    {
                        continue;
                    }

                    var pk = ring[k];
                    if (pk.X < minX || pk.X > maxX || pk.Z < minZ || pk.Z > maxZ
                        || Lattice.Cross(a, b, pk) < 0 || Lattice.Cross(b, c, pk) < 0 || Lattice.Cross(c, a, pk) < 0
                        || pk.Equals(a) || pk.Equals(c))
                    {
                        continue;
                    }

                    if (!pk.Equals(b) || !Lattice.Apart(a, c, ring[_prev[k]], pk) || !Lattice.Apart(a, c, pk, ring[_next[k]]))
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }
}
