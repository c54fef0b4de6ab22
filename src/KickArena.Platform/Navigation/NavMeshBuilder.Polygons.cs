using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// The polygon step of the build. The walkable spans are split into regions (connected, one
/// area, one level, inside one chunk of a tile); each region's outline is traced on the voxel
/// grid (after leaving out a cell wherever the region touches itself only at a corner), its
/// stepped edges along walls and ledges are straightened and pairs of corners round obstacles
/// joined (never outward, at most <see cref="Tolerance"/> cells inward), the holes are bridged
/// into the outline, the result is cut into triangles (ears, shortest first) and the triangles
/// are merged back into convex polygons (longest shared edge first). A region whose outline
/// cannot be straightened into simple loops (a sliver a cell or two wide, say) is covered with
/// rectangles instead. Every test runs on whole cell coordinates, so none is left to rounding.
/// </summary>
internal sealed partial class NavMeshBuilder
{
    /// <summary>Chunk width in cells: regions never span two chunks, so each outline stays short.</summary>
    private const int ChunkCells = 64;

    /// <summary>How far (in cells) a straightened edge may cut into the walkable area.</summary>
    private const double Tolerance = 1.0;

    /// <summary>Bucket width (lattice units) of the point index the ear test looks through.</summary>
    private const int EarBucket = 8;

    private const byte Soft = 0;
    private const byte Hard = 1;
    private const byte Inner = 2;

    private int[] _region = Array.Empty<int>();
    private int[] _edgeOwner = Array.Empty<int>();
    private int[] _chunkX = Array.Empty<int>();
    private int[] _chunkZ = Array.Empty<int>();
    private int[] _chunk = Array.Empty<int>();
    private double[] _linkKeys = Array.Empty<double>();

    // One region at a time: its cells on a local grid over its bounding box.
    private int[] _local = Array.Empty<int>();
    private byte[] _visited = Array.Empty<byte>();

    // The same cells as a mask with a border of one cell, so neighbour tests need no bounds checks.
    private bool[] _mask = Array.Empty<bool>();
    private int _maskWidth;

    // Cells Unpinch left out, as pairs of local cell index and span.
    private readonly List<int> _dropped = new();

    // Traced and straightened outlines: loops of lattice points with the kind of each edge
    // (edge i runs from point i to point i + 1 of its loop).
    private readonly List<Point> _trace = new();
    private readonly List<byte> _traceKind = new();

    // While straightening: the stretch of the traced loop each kept point stands for (traced
    // indices, first and last; one point unless two corners were joined into it).
    private readonly List<int> _traceFrom = new();
    private readonly List<int> _traceTo = new();
    private readonly List<Point> _loopPts = new();
    private readonly List<byte> _loopKind = new();
    private readonly List<int> _loopStart = new();

    // The outline with its holes bridged in, then cut into triangles.
    private readonly List<Point> _ring = new();
    private readonly List<byte> _ringKind = new();
    private int[] _next = Array.Empty<int>();
    private int[] _prev = Array.Empty<int>();
    private bool[] _alive = Array.Empty<bool>();
    private int[] _sideTri = Array.Empty<int>();
    private int[] _earStamp = Array.Empty<int>();
    private long[] _heapKey = Array.Empty<long>();
    private int[] _heapVert = Array.Empty<int>();
    private int[] _heapStamp = Array.Empty<int>();
    private int _heapCount;
    private int[] _vbStart = Array.Empty<int>();
    private int[] _vbItems = Array.Empty<int>();
    private int _bucketsX;
    private int _bucketsZ;
    private int _regionMinX;
    private int _regionMinZ;
    private int _regionW;
    private int _regionH;
    private readonly List<int> _triVerts = new();
    private readonly List<Adjacent> _adjacent = new();
    private readonly List<int> _bridgeSides = new();
    private float[] _sortKeys = Array.Empty<float>();
    private int[] _sortItems = Array.Empty<int>();
    private int[] _starts = Array.Empty<int>();
    private int[] _edgeNext = Array.Empty<int>();
    private bool[] _bridged = Array.Empty<bool>();

    // Convex pieces while merging: a vertex list (into _pieceVerts) and a union-find parent per triangle.
    private int[] _pieceStart = Array.Empty<int>();
    private int[] _pieceCount = Array.Empty<int>();
    private int[] _pieceParent = Array.Empty<int>();
    private readonly List<int> _pieceVerts = new();

    // The output: polygons over lattice points, and the portals between pieces of one region.
    private readonly List<OutPoly> _polys = new();
    private readonly List<Point> _polyVerts = new();
    private readonly List<InnerPortal> _innerPortals = new();
    private readonly List<bool> _regionTriangulated = new();
    private readonly List<PortalTmp> _portals = new();

    internal struct Point : IEquatable<Point>
    {
        public int X;
        public int Z;

        public Point(int x, int z)
        {
            X = x;
            Z = z;
        }

        public readonly bool Equals(Point other) => X == other.X && Z == other.Z;

        public override readonly bool Equals(object? obj) => obj is Point p && Equals(p);

        public override readonly int GetHashCode() => HashCode.Combine(X, Z);
    }

    private struct OutPoly
    {
        public int FirstVert;
        public int VertCount;
        public int Region;
        public byte Area;
        public float Height;
    }

    /// <summary>A shared edge of two triangles: side <c>SideA</c> of triangle A is side <c>SideB</c> of B.</summary>
    private struct Adjacent
    {
        public int TriA;
        public int SideA;
        public int TriB;
        public int SideB;
    }

    /// <summary>A portal inside a region, seen from <c>From</c>: its edge runs from <c>Right</c> to <c>Left</c> counter-clockwise.</summary>
    private struct InnerPortal
    {
        public int From;
        public int To;
        public Point Right;
        public Point Left;
    }

    private struct PortalTmp
    {
        public int From;
        public NavMeshData.Link Link;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Cross(Point a, Point b, Point c) =>
        ((long)(b.X - a.X) * (c.Z - a.Z)) - ((long)(b.Z - a.Z) * (c.X - a.X));

    /// <summary>True when c lies on the closed segment a-b (all three on one line).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Between(Point a, Point b, Point c)
    {
        if (Cross(a, b, c) != 0)
        {
            return false;
        }

        return a.X != b.X
            ? (a.X <= c.X && c.X <= b.X) || (b.X <= c.X && c.X <= a.X)
            : (a.Z <= c.Z && c.Z <= b.Z) || (b.Z <= c.Z && c.Z <= a.Z);
    }

    /// <summary>True when the closed segments a-b and c-d meet anywhere.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Intersects(Point a, Point b, Point c, Point d)
    {
        // Most pairs are far apart: their bounds tell at once.
        if (Math.Max(a.X, b.X) < Math.Min(c.X, d.X) || Math.Max(c.X, d.X) < Math.Min(a.X, b.X)
            || Math.Max(a.Z, b.Z) < Math.Min(c.Z, d.Z) || Math.Max(c.Z, d.Z) < Math.Min(a.Z, b.Z))
        {
            return false;
        }

        var abc = Math.Sign(Cross(a, b, c));
        var abd = Math.Sign(Cross(a, b, d));
        var cda = Math.Sign(Cross(c, d, a));
        var cdb = Math.Sign(Cross(c, d, b));
        if (abc * abd < 0 && cda * cdb < 0)
        {
            return true;
        }

        return Between(a, b, c) || Between(a, b, d) || Between(c, d, a) || Between(c, d, b);
    }

    /// <summary>For tests: regions (by index) to cover with rectangles even when their outline could be straightened.</summary>
    internal Func<int, bool>? CoverWithRectangles { get; set; }

    /// <summary>The cell grid of the last build: its corner, cell width and size in cells.</summary>
    internal (Vector3 Origin, float CellSize, int Width, int Depth) LastGrid => (_hf.Origin, _hf.CellSize, _hf.Width, _hf.Depth);

    /// <summary>The region of the walkable span kept in cell (x, z) by the last build, or -1 when it kept none.</summary>
    internal int RegionAt(int x, int z)
    {
        var c = (z * _hf.Width) + x;
        var end = _cellFirst[c] + _cellCount[c];
        for (var j = _cellFirst[c]; j < end; j++)
        {
            if (!_removed[j])
            {
                return _region[j];
            }
        }

        return -1;
    }

    /// <summary>True when the last build covered region <paramref name="region"/> with rectangles instead of straightened polygons.</summary>
    internal bool RegionUsesRectangles(int region) => !_regionTriangulated[region];

    private static int ChunkOf(int cell, int tileSize)
    {
        var perTile = (tileSize + ChunkCells - 1) / ChunkCells;
        var size = (tileSize + perTile - 1) / perTile;
        return ((cell / tileSize) * perTile) + (cell % tileSize / size);
    }

    /// <summary>
    /// Splits the walkable spans into regions and turns each into convex polygons; fills
    /// <see cref="_polys"/>, <see cref="_polyVerts"/> and the portals inside regions.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildPolygons(int tileSize)
    {
        var n = _spanCount;
        if (_region.Length < _y.Length)
        {
            _region = new int[_y.Length];
            _edgeOwner = new int[_y.Length * 4];
        }

        // Removed spans are marked taken (-2), so the flood fill tests one array.
        for (var i = 0; i < n; i++)
        {
            _region[i] = _removed[i] ? -2 : -1;
        }

        Array.Fill(_poly, -1, 0, n);
        if (_chunkX.Length < _hf.Width)
        {
            _chunkX = new int[_hf.Width];
        }

        if (_chunkZ.Length < _hf.Depth)
        {
            _chunkZ = new int[_hf.Depth];
        }

        for (var x = 0; x < _hf.Width; x++)
        {
            _chunkX[x] = ChunkOf(x, tileSize);
        }

        var chunksX = ChunkOf(_hf.Width - 1, tileSize) + 1;
        for (var z = 0; z < _hf.Depth; z++)
        {
            _chunkZ[z] = ChunkOf(z, tileSize) * chunksX;
        }

        if (_chunk.Length < n)
        {
            _chunk = new int[_y.Length];
        }

        for (var i = 0; i < n; i++)
        {
            _chunk[i] = _chunkZ[_z[i]] + _chunkX[_x[i]];
        }

        _polys.Clear();
        _polyVerts.Clear();
        _innerPortals.Clear();
        _regionTriangulated.Clear();
        for (var seed = 0; seed < n; seed++)
        {
            if (_region[seed] != -1)
            {
                continue;
            }

            var id = _regionTriangulated.Count;
            var tail = FloodRegion(seed, id);
            _regionTriangulated.Add(false);
            BuildRegion(id, tail);
        }
    }

    /// <summary>Gives region <paramref name="id"/> to the spans joined to the seed within its chunk, area and level; lists them in _stack and returns their count.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FloodRegion(int seed, int id)
    {
        var queue = _stack;
        var con = _con;
        var regions = _region;
        var chunks = _chunk;
        var areas = _area;
        var ys = _y;
        var chunk = chunks[seed];
        var area = areas[seed];
        var y = ys[seed];
        var xs = _x;
        var zs = _z;
        var minX = xs[seed];
        var maxX = minX;
        var minZ = zs[seed];
        var maxZ = minZ;
        var head = 0;
        var tail = 0;
        queue[tail++] = seed;
        regions[seed] = id;
        while (head < tail)
        {
            var cur = queue[head++];
            var x = xs[cur];
            var z = zs[cur];
            minX = x < minX ? x : minX;
            maxX = x > maxX ? x : maxX;
            minZ = z < minZ ? z : minZ;
            maxZ = z > maxZ ? z : maxZ;
            var c = cur * 4;
            for (var d = 0; d < 4; d++)
            {
                var nb = con[c + d];
                if (nb >= 0 && regions[nb] == -1 && chunks[nb] == chunk && areas[nb] == area && (uint)(ys[nb] - y + 1) <= 2u)
                {
                    regions[nb] = id;
                    queue[tail++] = nb;
                }
            }
        }

        _regionMinX = minX;
        _regionMinZ = minZ;
        _regionW = maxX - minX + 1;
        _regionH = maxZ - minZ + 1;
        return tail;
    }

    /// <summary>Turns one region (its spans listed in _stack[0..count)) into polygons.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildRegion(int region, int count)
    {
        // The flood fill left the region's cell bounds.
        var minX = _regionMinX;
        var minZ = _regionMinZ;
        var w = _regionW;
        var h = _regionH;
        var sum = 0f;
        if (_local.Length < w * h)
        {
            _local = new int[w * h];
            _visited = new byte[w * h];
        }

        var masked = (w + 2) * (h + 2);
        if (_mask.Length < masked)
        {
            _mask = new bool[masked + (masked / 2)];
        }

        Array.Fill(_local, -1, 0, w * h);
        Array.Clear(_visited, 0, w * h);
        Array.Clear(_mask, 0, masked);
        _maskWidth = w + 2;
        for (var i = 0; i < count; i++)
        {
            var s = _stack[i];
            var lx = _x[s] - minX;
            var lz = _z[s] - minZ;
            _local[(lz * w) + lx] = s;
            _mask[((lz + 1) * _maskWidth) + lx + 1] = true;
            sum += _top[s];
        }

        _dropped.Clear();
        Unpinch(w, h);
        var area = _area[_stack[0]];
        var firstPoly = _polys.Count;
        var firstVert = _polyVerts.Count;
        var firstPortal = _innerPortals.Count;
        if (CoverWithRectangles?.Invoke(region) != true && TraceOutlines(minX, minZ, w, h) && Straighten() && IsSimple() && Triangulate() && Merge(region, area, sum / count))
        {
            _regionTriangulated[region] = true;
            return;
        }

        // Undo whatever the failed attempt wrote, then cover the region with rectangles: all of
        // it, the cells left out at corners too (rectangles do not mind them).
        _polys.RemoveRange(firstPoly, _polys.Count - firstPoly);
        _polyVerts.RemoveRange(firstVert, _polyVerts.Count - firstVert);
        _innerPortals.RemoveRange(firstPortal, _innerPortals.Count - firstPortal);
        for (var i = 0; i < _dropped.Count; i += 2)
        {
            _local[_dropped[i]] = _dropped[i + 1];
        }

        BuildRects(region, minX, minZ, w, h);
    }

    /// <summary>
    /// Where the region touches itself only at a cell corner (two cells diagonal, the other two
    /// of the square outside), its outline would pass that point twice: the cell of the two with
    /// fewer neighbours in the region is left out of its polygons (it stays walkable; it is only
    /// not covered).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Unpinch(int w, int h)
    {
        var mask = _mask;
        var mw = _maskWidth;
        var changed = true;
        while (changed)
        {
            changed = false;

            // Square (lx, lz)..(lx + 1, lz + 1) in cells is mask rows lz + 1 and lz + 2.
            for (var lz = -1; lz < h; lz++)
            {
                var row = (lz + 1) * mw;
                for (var lx = -1; lx < w; lx++)
                {
                    var i = row + lx + 1;
                    var a = mask[i];
                    var d = mask[i + mw + 1];
                    if (a != d || mask[i + 1] != mask[i + mw] || a == mask[i + 1])
                    {
                        continue;
                    }

                    if (a)
                    {
                        Drop(lx, lz, lx + 1, lz + 1, w, h);
                    }
                    else
                    {
                        Drop(lx + 1, lz, lx, lz + 1, w, h);
                    }

                    changed = true;
                }
            }
        }
    }

    private void Drop(int ax, int az, int bx, int bz, int w, int h)
    {
        if (Neighbours(ax, az, w, h) > Neighbours(bx, bz, w, h))
        {
            (ax, az) = (bx, bz);
        }

        var cell = (az * w) + ax;
        _dropped.Add(cell);
        _dropped.Add(_local[cell]);
        _local[cell] = -1;
        _mask[((az + 1) * _maskWidth) + ax + 1] = false;
    }

    private int Neighbours(int lx, int lz, int w, int h)
    {
        var n = 0;
        for (var d = 0; d < 4; d++)
        {
            n += InLocal(lx + s_dx[d], lz + s_dz[d], w, h) ? 1 : 0;
        }

        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool InLocal(int lx, int lz, int w, int h) => _mask[((lz + 1) * _maskWidth) + lx + 1];

    /// <summary>
    /// Traces every outline of the region with the region on its left (the outer one
    /// counter-clockwise in x-z, holes clockwise), keeping only the points where the outline
    /// turns or changes kind. An edge is hard when a walkable span of another region lies across
    /// it (its points are kept exactly so both sides match), soft when nothing walkable does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TraceOutlines(int minX, int minZ, int w, int h)
    {
        _loopPts.Clear();
        _loopKind.Clear();
        _loopStart.Clear();
        var outer = 0;
        for (var lz = 0; lz < h; lz++)
        {
            for (var lx = 0; lx < w; lx++)
            {
                if (!InLocal(lx, lz, w, h))
                {
                    continue;
                }

                // Every loop has edges facing along x, so only the ends of runs along a row need a look.
                for (var d = 0; d < 4; d += 2)
                {
                    if (InLocal(lx + s_dx[d], lz, w, h) || (_visited[(lz * w) + lx] & (1 << d)) != 0)
                    {
                        continue;
                    }

                    TraceLoop(lx, lz, d, minX, minZ, w, h);
                    if (_trace.Count < 3)
                    {
                        return false;
                    }

                    // Append the loop, dropping points where the edge goes on straight with the same kind.
                    _loopStart.Add(_loopPts.Count);
                    var m = _trace.Count;
                    for (var i = 0; i < m; i++)
                    {
                        var p0 = _trace[(i + m - 1) % m];
                        var p1 = _trace[i];
                        var p2 = _trace[(i + 1) % m];
                        if (_traceKind[(i + m - 1) % m] == _traceKind[i] && Cross(p0, p1, p2) == 0)
                        {
                            continue;
                        }

                        _loopPts.Add(p1);
                        _loopKind.Add(_traceKind[i]);
                    }

                    // A kind change on a straight line keeps the point, so every loop keeps its corners.
                    var start = _loopStart[^1];
                    if (_loopPts.Count - start < 3)
                    {
                        return false;
                    }

                    if (SignedArea(_loopPts, start, _loopPts.Count) > 0)
                    {
                        outer++;
                    }
                }
            }
        }

        _loopStart.Add(_loopPts.Count);
        return outer == 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TraceLoop(int lx, int lz, int d, int minX, int minZ, int w, int h)
    {
        _trace.Clear();
        _traceKind.Clear();
        var sx = lx;
        var sz = lz;
        var sd = d;
        while (true)
        {
            _visited[(lz * w) + lx] |= (byte)(1 << d);
            var span = _local[(lz * w) + lx];

            // The edge on side d of cell (x, z), walked with the cell on the left, starts at:
            // side 3 (x, z), side 2 (x + 1, z), side 1 (x + 1, z + 1), side 0 (x, z + 1).
            var x = minX + lx;
            var z = minZ + lz;
            var p = d switch
            {
                3 => new Point(x, z),
                2 => new Point(x + 1, z),
                1 => new Point(x + 1, z + 1),
                _ => new Point(x, z + 1),
            };
            _trace.Add(p);
            var across = Con(span, d);
            _traceKind.Add(across >= 0 && _region[across] != _region[span] ? Hard : Soft);

            // Next edge: turn left round the same cell, else go straight on along the next cell,
            // else turn right round the cell diagonally ahead.
            var t = (d + 3) & 3;
            var ax = lx + s_dx[t];
            var az = lz + s_dz[t];
            if (!InLocal(ax, az, w, h))
            {
                d = t;
            }
            else if (!InLocal(ax + s_dx[d], az + s_dz[d], w, h))
            {
                lx = ax;
                lz = az;
            }
            else
            {
                lx = ax + s_dx[d];
                lz = az + s_dz[d];
                d = (d + 1) & 3;
            }

            if (lx == sx && lz == sz && d == sd)
            {
                return;
            }
        }
    }

    private static long SignedArea(List<Point> pts, int start, int end)
    {
        long a = 0;
        for (var i = start; i < end; i++)
        {
            var p = pts[i];
            var q = pts[i + 1 < end ? i + 1 : start];
            a += ((long)p.X * q.Z) - ((long)q.X * p.Z);
        }

        return a;
    }

    /// <summary>
    /// Straightens the soft runs of every loop: from each kept point the run goes on to the
    /// farthest point such that every point skipped lies on the segment or outside it (so no
    /// area is added) and within <see cref="Tolerance"/> cells of it. Points touching a hard
    /// edge are kept.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Straighten()
    {
        _trace.Clear();
        _traceKind.Clear();
        _traceFrom.Clear();
        _traceTo.Clear();
        var loops = _loopStart.Count - 1;
        if (_starts.Length < loops + 1)
        {
            _starts = new int[loops + 16];
        }

        var starts = _starts;
        for (var l = 0; l < loops; l++)
        {
            var s0 = _loopStart[l];
            var m = _loopStart[l + 1] - s0;
            starts[l] = _trace.Count;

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
                _trace.Add(_loopPts[s0 + ia]);
                _traceFrom.Add(ia);
                _traceTo.Add(ia);
                var best = a + 1;
                if (_loopKind[s0 + ia] == Soft)
                {
                    for (var b = a + 2; b <= m; b++)
                    {
                        if (_loopKind[s0 + ((first + b - 1) % m)] != Soft || !Skippable(s0, m, first, a, b))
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

                _traceKind.Add(best == a + 1 ? _loopKind[s0 + ia] : Soft);
                a = best;
            }

            CutCorners(starts[l], s0, m);
            if (_trace.Count - starts[l] < 3)
            {
                return false;
            }
        }

        // The straightened loops replace the traced ones.
        _loopPts.Clear();
        _loopKind.Clear();
        _loopPts.AddRange(_trace);
        _loopKind.AddRange(_traceKind);
        for (var l = 0; l < loops; l++)
        {
            _loopStart[l] = starts[l];
        }

        _loopStart[loops] = _loopPts.Count;
        for (var l = 0; l < loops; l++)
        {
            var area = SignedArea(_loopPts, _loopStart[l], _loopStart[l + 1]);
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
    /// <paramref name="tracedCount"/> points of _loopPts from <paramref name="traced"/>; not of
    /// another part of the loop across a narrow region), bring the new edges within as much of
    /// every point of that stretch, and keep clear of every other loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CutCorners(int start, int traced, int tracedCount)
    {
        var m = _trace.Count - start;
        for (var k = 0; k < m && m >= 5; k++)
        {
            var i0 = start + k;
            var i1 = start + ((k + 1) % m);
            var i2 = start + ((k + 2) % m);
            var i3 = start + ((k + 3) % m);
            if (_traceKind[i0] != Soft || _traceKind[i1] != Soft || _traceKind[i2] != Soft)
            {
                continue;
            }

            var p0 = _trace[i0];
            var p1 = _trace[i1];
            var p2 = _trace[i2];
            var p3 = _trace[i3];
            if (Cross(p0, p1, p2) >= 0 || Cross(p1, p2, p3) >= 0)
            {
                continue;
            }

            // Where the lines p0-p1 and p3-p2 meet, beyond p1 and p2.
            double d1x = p1.X - p0.X, d1z = p1.Z - p0.Z, d2x = p2.X - p3.X, d2z = p2.Z - p3.Z;
            var denom = (d1x * d2z) - (d1z * d2x);
            if (denom == 0)
            {
                continue;
            }

            var t = (((p3.X - p0.X) * d2z) - ((p3.Z - p0.Z) * d2x)) / denom;
            if (!(t > 1))
            {
                continue;
            }

            var wx = p0.X + (t * d1x);
            var wz = p0.Z + (t * d1z);
            if (!(Math.Abs(wx - p1.X) + Math.Abs(wz - p1.Z) < 4 * Tolerance))
            {
                continue;
            }

            var best = default(Point);
            var bestDistance = double.PositiveInfinity;
            for (var c = 0; c < 4; c++)
            {
                var q = new Point((int)Math.Floor(wx) + (c & 1), (int)Math.Floor(wz) + (c >> 1));
                if (q.Equals(p0) || q.Equals(p3) || Cross(p0, q, p3) > 0
                    || Cross(p0, q, p1) > 0 || Cross(p0, q, p2) > 0 || Cross(q, p3, p1) > 0 || Cross(q, p3, p2) > 0)
                {
                    continue;
                }

                var distance = DistanceToStretch(q, traced, tracedCount, _traceFrom[i0], _traceTo[i3]);
                if (distance <= Tolerance && distance < bestDistance && StretchNear(p0, q, p3, traced, tracedCount, _traceFrom[i0], _traceTo[i3])
                    && KeepsClear(p0, q, p3, traced) && MissesOwnLoop(start, p0, p1, p2, p3, q))
                {
                    best = q;
                    bestDistance = distance;
                }
            }

            if (double.IsPositiveInfinity(bestDistance))
            {
                continue;
            }

            _trace[i1] = best;
            _traceTo[i1] = _traceTo[i2];
            _trace.RemoveAt(i2);
            _traceKind.RemoveAt(i2);
            _traceFrom.RemoveAt(i2);
            _traceTo.RemoveAt(i2);
            m--;

            // The new corner may join the one before it: look again from there.
            k = Math.Max(k - 2, -1);
        }
    }

    /// <summary>
    /// The distance (cells) from a point to the nearest edge of the traced loop at
    /// _loopPts[start .. start + count) among those from its point <paramref name="from"/> on
    /// round to its point <paramref name="to"/>.
    /// </summary>
    private double DistanceToStretch(Point q, int start, int count, int from, int to)
    {
        var best = double.PositiveInfinity;
        var edges = (to - from + count) % count;
        for (var k = 0; k < edges; k++)
        {
            var i = (from + k) % count;
            best = Math.Min(best, SegmentDistanceSq(q, _loopPts[start + i], _loopPts[start + ((i + 1) % count)]));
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
    private bool StretchNear(Point p0, Point q, Point p3, int start, int count, int from, int to)
    {
        var limit = Tolerance * Tolerance;
        var edges = (to - from + count) % count;
        var a = _loopPts[start + from];
        for (var k = 1; k <= edges; k++)
        {
            var b = _loopPts[start + ((from + k) % count)];
            if (!(SegmentDistanceSq(a, p0, q) <= limit && SegmentDistanceSq(b, p0, q) <= limit)
                && !(SegmentDistanceSq(a, q, p3) <= limit && SegmentDistanceSq(b, q, p3) <= limit))
            {
                return false;
            }

            a = b;
        }

        return true;
    }

    private static double SegmentDistanceSq(Point q, Point a, Point b)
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
    private bool KeepsClear(Point p0, Point q, Point p3, int own)
    {
        var limit = 4 * Tolerance * Tolerance;
        var reach = (int)Math.Ceiling(2 * Tolerance);
        var minX = Math.Min(p0.X, Math.Min(q.X, p3.X)) - reach;
        var maxX = Math.Max(p0.X, Math.Max(q.X, p3.X)) + reach;
        var minZ = Math.Min(p0.Z, Math.Min(q.Z, p3.Z)) - reach;
        var maxZ = Math.Max(p0.Z, Math.Max(q.Z, p3.Z)) + reach;
        var loops = _loopStart.Count - 1;
        for (var l = 0; l < loops; l++)
        {
            var s0 = _loopStart[l];
            if (s0 == own)
            {
                continue;
            }

            var e0 = _loopStart[l + 1];
            for (var i = s0; i < e0; i++)
            {
                var a = _loopPts[i];
                var b = _loopPts[i + 1 < e0 ? i + 1 : s0];
                if (Math.Max(a.X, b.X) < minX || Math.Min(a.X, b.X) > maxX || Math.Max(a.Z, b.Z) < minZ || Math.Min(a.Z, b.Z) > maxZ)
                {
                    continue;
                }

                if (Intersects(p0, q, a, b) || Intersects(q, p3, a, b)
                    || SegmentDistanceSq(a, p0, q) <= limit || SegmentDistanceSq(a, q, p3) <= limit
                    || SegmentDistanceSq(q, a, b) <= limit || SegmentDistanceSq(p0, a, b) <= limit || SegmentDistanceSq(p3, a, b) <= limit)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>True when the edges p0-q and q-p3 meet no edge of the loop being straightened (in _trace from <paramref name="start"/>) other than those at p0 to p3.</summary>
    private bool MissesOwnLoop(int start, Point p0, Point p1, Point p2, Point p3, Point q)
    {
        var m = _trace.Count - start;
        for (var j = 0; j < m; j++)
        {
            var a = _trace[start + j];
            var b = _trace[start + ((j + 1) % m)];
            if (a.Equals(p0) || a.Equals(p1) || a.Equals(p2) || a.Equals(p3) || b.Equals(p0) || b.Equals(p1) || b.Equals(p2) || b.Equals(p3))
            {
                continue;
            }

            if (Intersects(p0, q, a, b) || Intersects(q, p3, a, b))
            {
                return false;
            }
        }

        return true;
    }

    private bool Fixed(int s0, int m, int i) =>
        _loopKind[s0 + i] != Soft || _loopKind[s0 + ((i + m - 1) % m)] != Soft;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Skippable(int s0, int m, int first, int a, int b)
    {
        var pts = CollectionsMarshal.AsSpan(_loopPts);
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
            var c = Cross(pa, pb, pts[s0 + ((first + k) % m)]);
            if (c > 0 || (double)c * c > limit)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// True when the straightened loops are simple and apart: no two edges meet except consecutive
    /// ones at their shared point (so no point is repeated either), and every hole lies inside
    /// the outer loop and outside the other holes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsSimple()
    {
        var pts = CollectionsMarshal.AsSpan(_loopPts);
        var loops = _loopStart.Count - 1;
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
            var s0 = _loopStart[l];
            var e0 = _loopStart[l + 1];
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

                if (Intersects(a, b, c, d))
                {
                    return false;
                }
            }
        }

        for (var l = 1; l < loops; l++)
        {
            var p = pts[_loopStart[l]];
            if (!Inside(pts, _loopStart[0], _loopStart[1], p))
            {
                return false;
            }

            for (var l2 = 1; l2 < loops; l2++)
            {
                if (l2 != l && Inside(pts, _loopStart[l2], _loopStart[l2 + 1], p))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>True when the way a-b-c turns right back on itself.</summary>
    private static bool Folds(Point a, Point b, Point c) =>
        Cross(a, b, c) == 0 && ((long)(b.X - a.X) * (c.X - b.X)) + ((long)(b.Z - a.Z) * (c.Z - b.Z)) < 0;

    /// <summary>Even-odd test of a point against a loop it does not lie on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Inside(ReadOnlySpan<Point> pts, int start, int end, Point p)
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

    /// <summary>
    /// Bridges the holes into the outer loop (each from its rightmost point to the nearest point
    /// of the outline it can see) and cuts the resulting ring into triangles, always clipping the
    /// ear with the shortest new edge. Records which triangle sides meet.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Triangulate()
    {
        var loops = _loopStart.Count - 1;
        _ring.Clear();
        _ringKind.Clear();
        for (var i = _loopStart[0]; i < _loopStart[1]; i++)
        {
            _ring.Add(_loopPts[i]);
            _ringKind.Add(_loopKind[i]);
        }

        // Holes by their rightmost point, rightmost first, each bridged to what it can see.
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
                if (hole < 0 || _loopPts[right].X > _loopPts[holePoint].X)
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

        var n = _ring.Count;
        if (_next.Length < n)
        {
            var cap = n + (n / 2);
            _next = new int[cap];
            _prev = new int[cap];
            _alive = new bool[cap];
            _sideTri = new int[cap];
            _earStamp = new int[cap];
            _heapKey = new long[cap * 3];
            _heapVert = new int[cap * 3];
            _heapStamp = new int[cap * 3];
        }

        for (var i = 0; i < n; i++)
        {
            _next[i] = i + 1 < n ? i + 1 : 0;
            _prev[i] = i > 0 ? i - 1 : n - 1;
            _sideTri[i] = -1;
            _alive[i] = true;
            _earStamp[i] = 0;
        }

        BuildVertexBuckets(n);
        _heapCount = 0;
        for (var i = 0; i < n; i++)
        {
            OfferEar(i);
        }

        _triVerts.Clear();
        _adjacent.Clear();
        _bridgeSides.Clear();
        var count = n;
        var at = 0;
        while (count > 3)
        {
            // The shortest ear still valid.
            var best = -1;
            while (_heapCount > 0)
            {
                var v = _heapVert[0];
                var stamp = _heapStamp[0];
                PopEar();
                if (_alive[v] && _earStamp[v] == stamp)
                {
                    best = v;
                    break;
                }
            }

            if (best < 0)
            {
                return false;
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
            _ringKind[p] = Inner;
            _sideTri[p] = (t * 3) + 2;
            count--;
            at = p;
            OfferEar(p);
            OfferEar(q);
        }

        var last = _triVerts.Count / 3;
        var v0 = at;
        var v1 = _next[v0];
        var v2 = _next[v1];
        if (Cross(_ring[v0], _ring[v1], _ring[v2]) <= 0)
        {
            return false;
        }

        _triVerts.Add(v0);
        _triVerts.Add(v1);
        _triVerts.Add(v2);
        Side(last, 0, v0);
        Side(last, 1, v1);
        Side(last, 2, v2);

        // Each bridge was walked once each way: pair up the two sides of every bridge.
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
                    _adjacent.Add(new Adjacent { TriA = si / 3, SideA = si % 3, TriB = sj / 3, SideB = sj % 3 });
                    _bridgeSides[j] = -1;
                    break;
                }
            }
        }

        return true;
    }

    private Point SideStart(int side) => _ring[_triVerts[side]];

    private Point SideEnd(int side) => _ring[_triVerts[(side / 3 * 3) + ((side % 3) + 1) % 3]];

    /// <summary>Side <paramref name="side"/> of triangle <paramref name="t"/> is the ring's edge from <paramref name="v"/>: note who lies across it.</summary>
    private void Side(int t, int side, int v)
    {
        var kind = _ringKind[v];
        if (kind != Inner)
        {
            return;
        }

        if (_sideTri[v] >= 0)
        {
            _adjacent.Add(new Adjacent { TriA = t, SideA = side, TriB = _sideTri[v] / 3, SideB = _sideTri[v] % 3 });
        }
        else
        {
            _bridgeSides.Add((t * 3) + side);
        }
    }

    private int Rightmost(int loop)
    {
        var best = _loopStart[loop];
        for (var i = _loopStart[loop] + 1; i < _loopStart[loop + 1]; i++)
        {
            if (_loopPts[i].X > _loopPts[best].X)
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
        var n = _ring.Count;
        if (_sortKeys.Length < n)
        {
            _sortKeys = new float[n + (n / 2)];
            _sortItems = new int[n + (n / 2)];
        }

        // Ring points nearest first: the first whose bridge leaves into the inside at both ends
        // and meets no edge wins.
        var h = _loopPts[from];
        var hs = _loopStart[hole];
        var he = _loopStart[hole + 1];
        var hPrev = _loopPts[from > hs ? from - 1 : he - 1];
        var hNext = _loopPts[from + 1 < he ? from + 1 : hs];
        for (var i = 0; i < n; i++)
        {
            var cp = _ring[i];
            var dx = (float)(cp.X - h.X);
            var dz = (float)(cp.Z - h.Z);
            _sortKeys[i] = (dx * dx) + (dz * dz);
        }

        while (true)
        {
            var c = -1;
            var best = float.PositiveInfinity;
            for (var i = 0; i < n; i++)
            {
                if (_sortKeys[i] < best)
                {
                    best = _sortKeys[i];
                    c = i;
                }
            }

            if (c < 0)
            {
                return false;
            }

            _sortKeys[c] = float.PositiveInfinity;
            var cp = _ring[c];
            if (!RingCone(c, h) || !Cone(hPrev, h, hNext, cp) || !Clear(h, cp))
            {
                continue;
            }

            // ring[..c], hole from `from` round to `from` again, ring[c] again, ring[c + 1..].
            _trace.Clear();
            _traceKind.Clear();
            var m = he - hs;
            for (var i = 0; i <= m; i++)
            {
                var j = hs + ((from - hs + i) % m);
                _trace.Add(_loopPts[j]);
                _traceKind.Add(i == m ? Inner : _loopKind[j]);
            }

            _trace.Add(cp);
            _traceKind.Add(_ringKind[c]);
            _ringKind[c] = Inner;
            _ring.InsertRange(c + 1, _trace);
            _ringKind.InsertRange(c + 1, _traceKind);
            return true;
        }
    }

    private bool RingCone(int i, Point q)
    {
        var n = _ring.Count;
        return Cone(_ring[i > 0 ? i - 1 : n - 1], _ring[i], _ring[i + 1 < n ? i + 1 : 0], q);
    }

    /// <summary>True when the segment from <paramref name="a"/> toward <paramref name="q"/> starts into the inside at a (prev a0, next a1; inside on the left).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Cone(Point a0, Point a, Point a1, Point q)
    {
        if (Cross(a0, a, a1) >= 0)
        {
            return Cross(a, q, a0) > 0 && Cross(q, a, a1) > 0;
        }

        return !(Cross(a, q, a1) >= 0 && Cross(q, a, a0) >= 0);
    }

    /// <summary>True when segment a-b meets no edge of the ring or of a hole not yet bridged, away from its own ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Clear(Point a, Point b)
    {
        var ring = CollectionsMarshal.AsSpan(_ring);
        var pts = CollectionsMarshal.AsSpan(_loopPts);
        var n = ring.Length;
        for (var i = 0; i < n; i++)
        {
            if (!Apart(a, b, ring[i], ring[i + 1 < n ? i + 1 : 0]))
            {
                return false;
            }
        }

        var loops = _loopStart.Count - 1;
        for (var l = 1; l < loops; l++)
        {
            if (_bridged[l])
            {
                continue;
            }

            var s0 = _loopStart[l];
            var e0 = _loopStart[l + 1];
            for (var i = s0; i < e0; i++)
            {
                if (!Apart(a, b, pts[i], pts[i + 1 < e0 ? i + 1 : s0]))
                {
                    return false;
                }
            }
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Apart(Point a, Point b, Point c, Point d)
    {
        if (c.Equals(a) || c.Equals(b) || d.Equals(a) || d.Equals(b))
        {
            return true;
        }

        return !Intersects(a, b, c, d);
    }

    /// <summary>Buckets of <see cref="EarBucket"/> lattice units over the region, listing the ring's points in each.</summary>
    private void BuildVertexBuckets(int n)
    {
        _bucketsX = (_regionW / EarBucket) + 1;
        _bucketsZ = (_regionH / EarBucket) + 1;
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

    private int VertexBucket(Point p) =>
        (Math.Clamp((p.Z - _regionMinZ) / EarBucket, 0, _bucketsZ - 1) * _bucketsX) + Math.Clamp((p.X - _regionMinX) / EarBucket, 0, _bucketsX - 1);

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

        // Sift up a min-heap on (length, vertex).
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapKey[parent] < key || (_heapKey[parent] == key && _heapVert[parent] < v))
            {
                break;
            }

            _heapKey[i] = _heapKey[parent];
            _heapVert[i] = _heapVert[parent];
            _heapStamp[i] = _heapStamp[parent];
            i = parent;
        }

        _heapKey[i] = key;
        _heapVert[i] = v;
        _heapStamp[i] = stamp;
    }

    private void PopEar()
    {
        var count = --_heapCount;
        if (count == 0)
        {
            return;
        }

        var key = _heapKey[count];
        var vert = _heapVert[count];
        var stamp = _heapStamp[count];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && (_heapKey[child + 1] < _heapKey[child] || (_heapKey[child + 1] == _heapKey[child] && _heapVert[child + 1] < _heapVert[child])))
            {
                child++;
            }

            if (key < _heapKey[child] || (key == _heapKey[child] && vert < _heapVert[child]))
            {
                break;
            }

            _heapKey[i] = _heapKey[child];
            _heapVert[i] = _heapVert[child];
            _heapStamp[i] = _heapStamp[child];
            i = child;
        }

        _heapKey[i] = key;
        _heapVert[i] = vert;
        _heapStamp[i] = stamp;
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
        if (Cross(a, b, c) <= 0)
        {
            return false;
        }

        if (!Cone(ring[_prev[p]], a, ring[_next[p]], c) || !Cone(ring[_prev[q]], c, ring[_next[q]], a))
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
                        || Cross(a, b, pk) < 0 || Cross(b, c, pk) < 0 || Cross(c, a, pk) < 0
                        || pk.Equals(a) || pk.Equals(c))
                    {
                        continue;
                    }

                    if (!pk.Equals(b) || !Apart(a, c, ring[_prev[k]], pk) || !Apart(a, c, pk, ring[_next[k]]))
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Merges the triangles into convex polygons: shared edges longest first, two pieces joined
    /// when both ends of the shared edge stay convex and the piece keeps at most
    /// <see cref="NavMeshData.MaxPolygonVertices"/> corners. The edges left between pieces are
    /// the region's inner portals.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Merge(int region, byte area, float height)
    {
        var tris = _triVerts.Count / 3;
        if (_pieceStart.Length < tris)
        {
            var cap = tris + (tris / 2);
            _pieceStart = new int[cap];
            _pieceCount = new int[cap];
            _pieceParent = new int[cap];
        }

        _pieceVerts.Clear();
        for (var t = 0; t < tris; t++)
        {
            _pieceStart[t] = _pieceVerts.Count;
            _pieceCount[t] = 3;
            _pieceParent[t] = t;
            _pieceVerts.Add(_triVerts[t * 3]);
            _pieceVerts.Add(_triVerts[(t * 3) + 1]);
            _pieceVerts.Add(_triVerts[(t * 3) + 2]);
        }

        var pairs = _adjacent.Count;
        if (_sortKeys.Length < pairs)
        {
            _sortKeys = new float[pairs + (pairs / 2)];
            _sortItems = new int[pairs + (pairs / 2)];
        }

        for (var i = 0; i < pairs; i++)
        {
            var side = (_adjacent[i].TriA * 3) + _adjacent[i].SideA;
            var a = SideStart(side);
            var b = SideEnd(side);
            _sortKeys[i] = -(((float)(b.X - a.X) * (b.X - a.X)) + ((float)(b.Z - a.Z) * (b.Z - a.Z)));
            _sortItems[i] = i;
        }

        Array.Sort(_sortKeys, _sortItems, 0, pairs);
        for (var k = 0; k < pairs; k++)
        {
            var adj = _adjacent[_sortItems[k]];
            var p = Find(adj.TriA);
            var q = Find(adj.TriB);
            if (p != q)
            {
                var side = (adj.TriA * 3) + adj.SideA;
                TryMerge(p, q, SideStart(side), SideEnd(side));
            }
        }

        // Emit the pieces and the edges left between them.
        var first = _polys.Count;
        for (var t = 0; t < tris; t++)
        {
            if (_pieceParent[t] != t)
            {
                continue;
            }

            _pieceParent[t] = -1 - (_polys.Count - first);
            _polys.Add(new OutPoly { FirstVert = _polyVerts.Count, VertCount = _pieceCount[t], Region = region, Area = area, Height = height });
            for (var i = 0; i < _pieceCount[t]; i++)
            {
                _polyVerts.Add(_ring[_pieceVerts[_pieceStart[t] + i]]);
            }
        }

        for (var k = 0; k < pairs; k++)
        {
            var adj = _adjacent[k];
            var p = first - 1 - _pieceParent[Find(adj.TriA)];
            var q = first - 1 - _pieceParent[Find(adj.TriB)];
            if (p == q)
            {
                continue;
            }

            var side = (adj.TriA * 3) + adj.SideA;
            var a = SideStart(side);
            var b = SideEnd(side);
            _innerPortals.Add(new InnerPortal { From = p, To = q, Right = a, Left = b });
            _innerPortals.Add(new InnerPortal { From = q, To = p, Right = b, Left = a });
        }

        return true;
    }

    /// <summary>The piece a triangle now belongs to (after emission, the negative code of its polygon).</summary>
    private int Find(int t)
    {
        while (_pieceParent[t] >= 0 && _pieceParent[t] != t)
        {
            var up = _pieceParent[t];
            if (_pieceParent[up] >= 0 && _pieceParent[up] != up)
            {
                _pieceParent[t] = _pieceParent[up];
            }

            t = up;
        }

        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TryMerge(int p, int q, Point u, Point v)
    {
        var kp = _pieceCount[p];
        var kq = _pieceCount[q];
        if (kp + kq - 2 > NavMeshData.MaxPolygonVertices)
        {
            return;
        }

        var ring = CollectionsMarshal.AsSpan(_ring);
        var verts = CollectionsMarshal.AsSpan(_pieceVerts);
        var sp = _pieceStart[p];
        var sq = _pieceStart[q];
        var iu = -1;
        for (var i = 0; i < kp; i++)
        {
            if (ring[verts[sp + i]].Equals(u) && ring[verts[sp + ((i + 1) % kp)]].Equals(v))
            {
                iu = i;
                break;
            }
        }

        var iv = -1;
        for (var i = 0; i < kq; i++)
        {
            if (ring[verts[sq + i]].Equals(v) && ring[verts[sq + ((i + 1) % kq)]].Equals(u))
            {
                iv = i;
                break;
            }
        }

        if (iu < 0 || iv < 0)
        {
            return;
        }

        var beforeU = ring[verts[sp + ((iu + kp - 1) % kp)]];
        var afterV = ring[verts[sp + ((iu + 2) % kp)]];
        var beforeV = ring[verts[sq + ((iv + kq - 1) % kq)]];
        var afterU = ring[verts[sq + ((iv + 2) % kq)]];
        if (!Convex(beforeU, u, afterU) || !Convex(beforeV, v, afterV))
        {
            return;
        }

        var start = _pieceVerts.Count;
        for (var i = 0; i < kp; i++)
        {
            _pieceVerts.Add(_pieceVerts[sp + ((iu + 1 + i) % kp)]);
        }

        for (var i = 0; i < kq - 2; i++)
        {
            _pieceVerts.Add(_pieceVerts[sq + ((iv + 2 + i) % kq)]);
        }

        _pieceStart[p] = start;
        _pieceCount[p] = kp + kq - 2;
        _pieceParent[q] = p;
    }

    /// <summary>True when the way a-b-c turns left or runs straight on.</summary>
    private static bool Convex(Point a, Point b, Point c)
    {
        var cross = Cross(a, b, c);
        return cross > 0 || (cross == 0 && (((long)(b.X - a.X) * (c.X - b.X)) + ((long)(b.Z - a.Z) * (c.Z - b.Z))) > 0);
    }

    /// <summary>
    /// Covers a region with rectangles, for outlines the polygon step cannot take. Seeds are taken
    /// in row order, so each seed is its rectangle's lowest corner; from each the rectangle is
    /// grown three ways (along x first, along z first, squarely) over free cells of the region and
    /// the largest wins.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildRects(int region, int minX, int minZ, int w, int h)
    {
        for (var lz = 0; lz < h; lz++)
        {
            for (var lx = 0; lx < w; lx++)
            {
                var seed = _local[(lz * w) + lx];
                if (seed < 0 || _poly[seed] != -1)
                {
                    continue;
                }

                var x0 = _x[seed];
                var z0 = _z[seed];
                var bestX = x0;
                var bestZ = z0;
                for (var policy = 0; policy < 3; policy++)
                {
                    Grow(seed, policy, minX + w, minZ + h, out var x1, out var z1);
                    if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > (long)(bestX - x0 + 1) * (bestZ - z0 + 1))
                    {
                        bestX = x1;
                        bestZ = z1;
                    }
                }

                // Claim the cells row by row, following the links the growth checked.
                var id = _polys.Count;
                var sum = 0f;
                var rowStart = seed;
                for (var z = z0; z <= bestZ; z++)
                {
                    var cell = rowStart;
                    for (var x = x0; x <= bestX; x++)
                    {
                        _poly[cell] = id;
                        sum += _top[cell];
                        if (x < bestX)
                        {
                            cell = Con(cell, 2);
                        }
                    }

                    if (z < bestZ)
                    {
                        rowStart = Con(rowStart, 1);
                    }
                }

                _polys.Add(new OutPoly
                {
                    FirstVert = _polyVerts.Count,
                    VertCount = 4,
                    Region = region,
                    Area = _area[seed],
                    Height = sum / ((bestX - x0 + 1) * (bestZ - z0 + 1)),
                });
                _polyVerts.Add(new Point(x0, z0));
                _polyVerts.Add(new Point(bestX + 1, z0));
                _polyVerts.Add(new Point(bestX + 1, bestZ + 1));
                _polyVerts.Add(new Point(x0, bestZ + 1));
            }
        }
    }

    /// <summary>
    /// Writes the polygons into the mesh and joins them: the portals inside regions as found, and
    /// along every axis-aligned edge, cell by cell, the spans across it (a run of cells facing the
    /// same polygon is one portal).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Emit(NavMeshData data)
    {
        var hf = _hf;
        var cs = hf.CellSize;
        var ox = hf.Origin.X;
        var oz = hf.Origin.Z;
        var n = _polys.Count;
        data.PolygonCount = n;
        var polys = new NavMeshData.Poly[n];
        var verts = new Vector2[_polyVerts.Count];
        var starts = new int[n + 1];
        data.Polys = polys;
        data.Vertices = verts;
        data.VertexStart = starts;
        for (var i = 0; i < verts.Length; i++)
        {
            verts[i] = new Vector2(ox + (_polyVerts[i].X * cs), oz + (_polyVerts[i].Z * cs));
        }

        for (var p = 0; p < n; p++)
        {
            var op = _polys[p];
            starts[p] = op.FirstVert;
            var minX = float.PositiveInfinity;
            var minZ = float.PositiveInfinity;
            var maxX = float.NegativeInfinity;
            var maxZ = float.NegativeInfinity;
            for (var i = 0; i < op.VertCount; i++)
            {
                var v = verts[op.FirstVert + i];
                minX = MathF.Min(minX, v.X);
                maxX = MathF.Max(maxX, v.X);
                minZ = MathF.Min(minZ, v.Y);
                maxZ = MathF.Max(maxZ, v.Y);
            }

            polys[p].MinX = minX;
            polys[p].MaxX = maxX;
            polys[p].MinZ = minZ;
            polys[p].MaxZ = maxZ;
            polys[p].Height = op.Height;
            polys[p].Area = op.Area;
            data.AreaBits |= 1 << op.Area;
        }

        starts[n] = _polyVerts.Count;

        // Who owns each cell side on a region's edge, so the polygon across can be found.
        Array.Fill(_edgeOwner, -1, 0, _spanCount * 4);
        for (var p = 0; p < n; p++)
        {
            WalkEdges(p, data, null);
        }

        _portals.Clear();
        foreach (var ip in _innerPortals)
        {
            AddPortal(data, ip.From, ip.To, ip.Right, ip.Left, _portals);
        }

        for (var p = 0; p < n; p++)
        {
            WalkEdges(p, data, _portals);
        }

        // Group the links by the polygon they leave.
        var links = new NavMeshData.Link[_portals.Count];
        var fill = new int[n + 1];
        foreach (var pt in _portals)
        {
            fill[pt.From + 1]++;
        }

        for (var p = 0; p < n; p++)
        {
            fill[p + 1] += fill[p];
            polys[p].FirstLink = fill[p];
        }

        foreach (var pt in _portals)
        {
            links[fill[pt.From]++] = pt.Link;
        }

        for (var p = 0; p < n; p++)
        {
            polys[p].LinkEnd = fill[p];
            SortLinks(links, polys[p].FirstLink, polys[p].LinkEnd);
        }

        data.Links = links;
        data.LinkCount = links.Length;
        BuildGrid(data);
    }

    /// <summary>
    /// Puts a polygon's links in a fixed order round it, by the way they face: west first, then
    /// on clockwise (north, east, south), and along a side by x + z. The search breaks ties
    /// between equally short ways by this order, so it does not hang on how the polygons were cut.
    /// </summary>
    private void SortLinks(NavMeshData.Link[] links, int start, int end)
    {
        var count = end - start;
        if (count < 2)
        {
            return;
        }

        if (_linkKeys.Length < count)
        {
            _linkKeys = new double[count * 2];
        }

        var keys = _linkKeys;
        for (var i = 0; i < count; i++)
        {
            keys[i] = FacingKey(links[start + i]);
        }

        for (var i = 1; i < count; i++)
        {
            var link = links[start + i];
            var key = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                links[start + j + 1] = links[start + j];
                keys[j + 1] = keys[j];
                j--;
            }

            links[start + j + 1] = link;
            keys[j + 1] = key;
        }
    }

    private static double FacingKey(in NavMeshData.Link link)
    {
        // The edge runs from Right to Left counter-clockwise; its outward normal is on its right.
        var ex = (double)link.Left.X - link.Right.X;
        var ez = (double)link.Left.Z - link.Right.Z;
        var angle = Math.Atan2(-ex, ez);
        var turn = Math.PI - angle;
        turn = turn < 0 ? turn + (2 * Math.PI) : turn >= 2 * Math.PI ? turn - (2 * Math.PI) : turn;

        // Sides are apart by far more than any run along one is long.
        var along = ((double)link.Left.X + link.Right.X + link.Left.Z + link.Right.Z) * 0.5;
        return (Math.Round(turn * 1e4) * 1e7) + along;
    }

    /// <summary>
    /// Walks the axis-aligned edges of polygon <paramref name="p"/> cell by cell. Without a portal
    /// list it records the polygon as the owner of each cell side; with one it adds a portal for
    /// each run of cell sides that face the same polygon across.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WalkEdges(int p, NavMeshData data, List<PortalTmp>? portals)
    {
        var op = _polys[p];
        var region = op.Region;
        var triangulated = _regionTriangulated[region];
        for (var e = 0; e < op.VertCount; e++)
        {
            var a = _polyVerts[op.FirstVert + e];
            var b = _polyVerts[op.FirstVert + ((e + 1) % op.VertCount)];
            if (a.X != b.X && a.Z != b.Z)
            {
                continue;
            }

            var sx = Math.Sign(b.X - a.X);
            var sz = Math.Sign(b.Z - a.Z);
            var units = Math.Abs(b.X - a.X) + Math.Abs(b.Z - a.Z);

            // The cell inside (on the left of) each unit and the side it is crossed by.
            var (cellDx, cellDz, dir) = (sx, sz) switch
            {
                (1, _) => (0, 0, 3),
                (-1, _) => (-1, -1, 1),
                (_, 1) => (-1, 0, 2),
                _ => (0, -1, 0),
            };

            // A straightened region's edge is hard all along (a region across) or nowhere: the
            // first cell tells which, and only hard edges have anything across to join.
            if (triangulated)
            {
                var fx = a.X + cellDx;
                var fz = a.Z + cellDz;
                var first = fx >= 0 && fz >= 0 && fx < _hf.Width && fz < _hf.Depth ? FindRegionSpan(fx, fz, region) : -1;
                var across0 = first >= 0 ? Con(first, dir) : -1;
                if (across0 < 0 || _region[across0] == region)
                {
                    continue;
                }
            }

            var runStart = 0;
            var runPoly = -1;
            for (var k = 0; k <= units; k++)
            {
                var across = -1;
                if (k < units)
                {
                    var cx = a.X + (sx * k) + cellDx;
                    var cz = a.Z + (sz * k) + cellDz;
                    var span = cx >= 0 && cz >= 0 && cx < _hf.Width && cz < _hf.Depth ? FindRegionSpan(cx, cz, region) : -1;
                    if (portals is null)
                    {
                        if (span >= 0)
                        {
                            _edgeOwner[(span * 4) + dir] = p;
                        }

                        continue;
                    }

                    // Only a step both ways is a portal: an agent that climbs more than half its
                    // height may reach a span across that links back to another span of this column.
                    var nb = span >= 0 ? Con(span, dir) : -1;
                    if (nb >= 0 && Con(nb, (dir + 2) & 3) == span)
                    {
                        across = _region[nb] != region ? _edgeOwner[(nb * 4) + ((dir + 2) & 3)] : triangulated ? -1 : _poly[nb];
                    }
                }

                if (portals is null || across == runPoly)
                {
                    continue;
                }

                if (runPoly >= 0)
                {
                    AddPortal(data, p, runPoly, new Point(a.X + (sx * runStart), a.Z + (sz * runStart)), new Point(a.X + (sx * k), a.Z + (sz * k)), portals);
                }

                runPoly = across;
                runStart = k;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FindRegionSpan(int x, int z, int region)
    {
        var c = (z * _hf.Width) + x;
        var end = _cellFirst[c] + _cellCount[c];
        for (var j = _cellFirst[c]; j < end; j++)
        {
            if (_region[j] == region && !_removed[j])
            {
                return j;
            }
        }

        return -1;
    }

    /// <summary>A portal from p to q along p's edge, from <paramref name="right"/> to <paramref name="left"/> (counter-clockwise round p).</summary>
    private void AddPortal(NavMeshData data, int p, int q, Point right, Point left, List<PortalTmp> portals)
    {
        var hf = _hf;
        var cs = hf.CellSize;
        var y = (data.Polys[p].Height + data.Polys[q].Height) * 0.5f;
        portals.Add(new PortalTmp
        {
            From = p,
            Link = new NavMeshData.Link
            {
                Target = q,
                TargetArea = data.Polys[q].Area,
                Right = new Vector3(hf.Origin.X + (right.X * cs), y, hf.Origin.Z + (right.Z * cs)),
                Left = new Vector3(hf.Origin.X + (left.X * cs), y, hf.Origin.Z + (left.Z * cs)),
            },
        });
    }
}
