using System.Numerics;
using System.Runtime.CompilerServices;
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Builds navigation mesh data: rasterise the sources into a heightfield, keep the spans an agent
/// can stand on (flat enough, head room), join neighbours within climbing reach, erode by the
/// agent radius, apply area volumes, drop tiny islands, then cut the walkable area into convex
/// polygons (never across a tile edge) joined by portals on their shared edges.
/// Working buffers live on the builder and are reused by later builds.
/// </summary>
internal sealed partial class NavMeshBuilder
{
    /// <summary>Largest grid accepted, in columns; beyond it the voxel size is too fine for the bounds.</summary>
    private const int MaxColumns = 16 * 1024 * 1024;



    private static readonly int[] s_dx = { -1, 0, 1, 0 };
    private static readonly int[] s_dz = { 0, 1, 0, -1 };

    private readonly Heightfield _hf = new();

    // Compact walkable spans: columns index a run of spans.
    private int[] _cellFirst = Array.Empty<int>();
    private int[] _cellCount = Array.Empty<int>();
    private int[] _y = Array.Empty<int>();
    private int[] _ceiling = Array.Empty<int>();
    private float[] _top = Array.Empty<float>();
    private byte[] _area = Array.Empty<byte>();
    private int[] _con = Array.Empty<int>();
    private int[] _x = Array.Empty<int>();
    private int[] _z = Array.Empty<int>();
    private int[] _dist = Array.Empty<int>();
    private int[] _offX = Array.Empty<int>();
    private int[] _offZ = Array.Empty<int>();
    private bool[] _removed = Array.Empty<bool>();
    private int[] _poly = Array.Empty<int>();
    private int[] _stack = Array.Empty<int>();
    private int _spanCount;

    private readonly List<int> _rowA = new();
    private readonly List<int> _rowB = new();
    private readonly List<int> _rowC = new();

    public NavMeshData Build(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds localBounds, Vector3 position, Quaternion rotation)
    {
        var cs = settings.EffectiveVoxelSize;
        if (!(cs > 0f) || float.IsInfinity(cs))
        {
            throw new ArgumentException($"The voxel size must be a positive number of world units, not {cs}.", nameof(settings));
        }

        if (!(settings.AgentHeight > 0f) || !(settings.AgentRadius >= 0f) || !(settings.AgentClimb >= 0f) || float.IsNaN(settings.AgentSlope))
        {
            throw new ArgumentException("The agent height must be positive and the radius and climb must not be negative.", nameof(settings));
        }

        var tileSize = settings.EffectiveTileSize;
        if (tileSize < 1)
        {
            throw new ArgumentException($"The tile size must be at least one voxel, not {tileSize}.", nameof(settings));
        }

        var ch = cs * 0.5f;

        // Snap the grid to whole cells of the build frame, so geometry laid out on round
        // numbers (tiles, walls) falls on cell edges and erodes to exact distances.
        var min = localBounds.Min;
        var max = localBounds.Max;
        if (float.IsFinite(min.X) && float.IsFinite(min.Z))
        {
            min = new Vector3(MathF.Floor(min.X / cs) * cs, min.Y, MathF.Floor(min.Z / cs) * cs);
        }

        var widthF = MathF.Ceiling((max.X - min.X) / cs);
        var depthF = MathF.Ceiling((max.Z - min.Z) / cs);
        if (!(widthF >= 0f) || !(depthF >= 0f) || widthF * depthF > MaxColumns || float.IsNaN(min.Y + max.Y))
        {
            throw new ArgumentException($"Bounds of {localBounds.Size} at a voxel size of {cs} make too large a grid.", nameof(localBounds));
        }

        var data = new NavMeshData(settings, localBounds, position, rotation) { VoxelSize = cs };
        var width = Math.Max(1, (int)widthF);
        var depth = Math.Max(1, (int)depthF);
        var maxHeight = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / ch));
        _hf.Reset(width, depth, cs, ch, min, maxHeight);

        var toBuild = Matrix4x4.Identity;
        if (Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var inv))
        {
            toBuild = inv;
        }

        var walkableHeight = (int)MathF.Ceiling(settings.AgentHeight / ch);
        var walkableClimb = (int)MathF.Floor(settings.AgentClimb / ch);
        var walkableRadius = settings.AgentRadius / cs;
        var minNormalY = MathF.Cos(Math.Clamp(settings.AgentSlope, 0f, 90f) * (MathF.PI / 180f)) - 1e-4f;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            var area = (byte)Math.Clamp(s.Area, 0, NavMeshArea.Count - 1);
            ShapeRasterizer.Rasterize(_hf, s, toBuild, area, minNormalY, 1);
        }

        BuildCompact(walkableHeight, walkableClimb);
        Erode(walkableRadius);
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Shape == NavMeshBuildSourceShape.ModifierBox)
            {
                MarkVolume(s.Transform * toBuild, s.Size, (byte)Math.Clamp(s.Area, 0, NavMeshArea.Count - 1));
            }
        }

        RemoveSmallIslands(settings.MinRegionArea / (cs * cs));
        BuildPolygons(tileSize);
        Emit(data);
        return data;
    }

    private void EnsureSpanCapacity(int n)
    {
        if (_y.Length >= n)
        {
            return;
        }

        var cap = n + (n / 4);
        _y = new int[cap];
        _ceiling = new int[cap];
        _top = new float[cap];
        _area = new byte[cap];
        _con = new int[cap * 4];
        _x = new int[cap];
        _z = new int[cap];
        _dist = new int[cap];
        _offX = new int[cap];
        _offZ = new int[cap];
        _removed = new bool[cap];
        _poly = new int[cap];
        _stack = new int[cap];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildCompact(int walkableHeight, int walkableClimb)
    {
        var hf = _hf;
        var width = hf.Width;
        var depth = hf.Depth;
        var columns = width * depth;
        if (_cellFirst.Length < columns)
        {
            _cellFirst = new int[columns];
            _cellCount = new int[columns];
        }

        EnsureSpanCapacity(Math.Max(1, hf.SpanCount));
        var cellFirst = _cellFirst;
        var cellCount = _cellCount;
        var head = hf.ColumnHead;
        var spans = hf.Spans;
        var ys = _y;
        var ceilings = _ceiling;
        var tops = _top;
        var areas = _area;
        var xs = _x;
        var zs = _z;
        var removed = _removed;
        var n = 0;
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = (z * width) + x;
                cellFirst[c] = n;
                for (var s = head[c]; s != -1; s = spans[s].Next)
                {
                    ref readonly var span = ref spans[s];
                    var area = span.Area;
                    if (area == Heightfield.NullArea || area == NavMeshArea.NotWalkable)
                    {
                        continue;
                    }

                    var next = span.Next;
                    var ceiling = next == -1 ? int.MaxValue : spans[next].Min;
                    if ((long)ceiling - span.Max < walkableHeight)
                    {
                        continue;
                    }

                    ys[n] = span.Max;
                    ceilings[n] = ceiling;
                    tops[n] = span.Top;
                    areas[n] = area;
                    xs[n] = x;
                    zs[n] = z;
                    removed[n] = false;
                    n++;
                }

                cellCount[c] = n - cellFirst[c];
            }
        }

        _spanCount = n;
        var con = _con;
        for (var i = 0; i < n; i++)
        {
            var x = xs[i];
            var z = zs[i];
            var c = (z * width) + x;
            var k = i * 4;
            con[k + 0] = x > 0 ? Link(i, c - 1, walkableHeight, walkableClimb) : -1;
            con[k + 1] = z + 1 < depth ? Link(i, c + width, walkableHeight, walkableClimb) : -1;
            con[k + 2] = x + 1 < width ? Link(i, c + 1, walkableHeight, walkableClimb) : -1;
            con[k + 3] = z > 0 ? Link(i, c - width, walkableHeight, walkableClimb) : -1;
        }
    }

    /// <summary>The span of column <paramref name="column"/> that span <paramref name="i"/> can step to, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Link(int i, int column, int walkableHeight, int walkableClimb)
    {
        var ys = _y;
        var ceilings = _ceiling;
        var y = ys[i];
        var ceiling = ceilings[i];
        var j = _cellFirst[column];
        var end = j + _cellCount[column];
        for (; j < end; j++)
        {
            var yj = ys[j];
            var top = Math.Min(ceiling, ceilings[j]);
            if ((long)top - Math.Max(y, yj) >= walkableHeight && Math.Abs(yj - y) <= walkableClimb)
            {
                return j;
            }
        }

        return -1;
    }

    private int Con(int span, int dir)
    {
        var j = _con[(span * 4) + dir];
        return j >= 0 && !_removed[j] ? j : -1;
    }

    /// <summary>
    /// Removes every span whose cell comes closer than the agent radius to a cell the agent cannot
    /// enter. Each span carries the offset to its nearest blocked cell, spread in two raster passes
    /// over the span links (a vector distance transform), so the test is Euclidean: corners are
    /// rounded by the radius instead of the diamond or octagon a chamfer distance would give.
    /// The distance measured is the gap between the two cell squares, so the kept area's edge
    /// lies at least the radius from the blocked cell's edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Erode(float radiusCells)
    {
        if (!(radiusCells > 0f))
        {
            return;
        }

        var n = _spanCount;
        var ox = _offX;
        var oz = _offZ;
        var gap = _dist;
        var con = _con;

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
                    ox[i] = s_dx[d];
                    oz[i] = s_dz[d];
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
        var removed = _removed;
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

    /// <summary>Gives the volume's area to every remaining surface inside an oriented box.</summary>
    private void MarkVolume(Matrix4x4 toWorld, Vector3 size, byte area)
    {
        if (!Matrix4x4.Invert(toWorld, out var inv))
        {
            return;
        }

        var half = (Vector3.Abs(size) * 0.5f) + new Vector3(1e-4f);
        var hf = _hf;
        for (var i = 0; i < _spanCount; i++)
        {
            if (_removed[i])
            {
                continue;
            }

            var p = new Vector3(hf.Origin.X + ((_x[i] + 0.5f) * hf.CellSize), _top[i], hf.Origin.Z + ((_z[i] + 0.5f) * hf.CellSize));
            var q = Vector3.Transform(p, inv);
            if (MathF.Abs(q.X) > half.X || MathF.Abs(q.Y) > half.Y || MathF.Abs(q.Z) > half.Z)
            {
                continue;
            }

            if (area == NavMeshArea.NotWalkable)
            {
                _removed[i] = true;
            }
            else if (area > _area[i])
            {
                _area[i] = area;
            }
        }
    }

    /// <summary>Drops connected pieces smaller than <paramref name="minCells"/> cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RemoveSmallIslands(float minCells)
    {
        if (!(minCells > 1f))
        {
            return;
        }

        // _poly doubles as the visited mark here; BuildPolygons resets it. The flood fill runs as
        // a queue over _stack, so afterwards _stack[0..size) lists the island's spans.
        var n = _spanCount;
        var mark = _poly;
        var queue = _stack;
        var con = _con;
        var removed = _removed;
        Array.Fill(mark, -1, 0, n);
        for (var seed = 0; seed < n; seed++)
        {
            if (removed[seed] || mark[seed] != -1)
            {
                continue;
            }

            var head = 0;
            var tail = 0;
            queue[tail++] = seed;
            mark[seed] = 0;
            while (head < tail)
            {
                var cur = queue[head++];
                for (var d = 0; d < 4; d++)
                {
                    var nb = con[(cur * 4) + d];
                    if (nb >= 0 && !removed[nb] && mark[nb] == -1)
                    {
                        mark[nb] = 0;
                        queue[tail++] = nb;
                    }
                }
            }

            if (tail < minCells)
            {
                for (var i = 0; i < tail; i++)
                {
                    removed[queue[i]] = true;
                }
            }
        }
    }

    /// <summary>True when a span is still free and lies in the seed's region.</summary>
    private bool Joinable(int span, int seed) => span >= 0 && _poly[span] == -1 && _region[span] == _region[seed];

    /// <summary>Grows a rectangle from its lowest corner: 0 along x first, 1 along z first, 2 the shorter side first.</summary>
    private void Grow(int seed, int policy, int tileX1, int tileZ1, out int x1, out int z1)
    {
        var right = _rowA; // spans of the rightmost column, bottom to top
        var top = _rowB; // spans of the top row, left to right
        var fresh = _rowC;
        var x0 = _x[seed];
        var z0 = _z[seed];
        x1 = x0;
        z1 = z0;
        right.Clear();
        top.Clear();
        right.Add(seed);
        top.Add(seed);
        var growX = true;
        var growZ = true;
        while (growX || growZ)
        {
            var alongX = policy switch
            {
                0 => growX,
                1 => !growZ,
                _ => growX && (!growZ || (x1 - x0) <= (z1 - z0)),
            };
            if (alongX)
            {
                growX = x1 + 1 < tileX1 && TryGrow(right, 2, 1, seed, fresh);
                if (growX)
                {
                    for (var k = 0; k < fresh.Count; k++)
                    {
                        right[k] = fresh[k];
                    }

                    top.Add(fresh[^1]);
                    x1++;
                }
            }
            else
            {
                growZ = z1 + 1 < tileZ1 && TryGrow(top, 1, 2, seed, fresh);
                if (growZ)
                {
                    for (var k = 0; k < fresh.Count; k++)
                    {
                        top[k] = fresh[k];
                    }

                    right.Add(fresh[^1]);
                    z1++;
                }
            }
        }
    }

    /// <summary>
    /// Finds the line of spans beside <paramref name="edge"/> in direction <paramref name="outward"/>,
    /// each linked to the next along <paramref name="along"/>; false when any is missing or taken.
    /// </summary>
    private bool TryGrow(List<int> edge, int outward, int along, int seed, List<int> fresh)
    {
        fresh.Clear();
        for (var k = 0; k < edge.Count; k++)
        {
            var nb = Con(edge[k], outward);
            if (!Joinable(nb, seed) || (k > 0 && Con(fresh[k - 1], along) != nb))
            {
                return false;
            }

            fresh.Add(nb);
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildGrid(NavMeshData data)
    {
        var n = data.PolygonCount;
        var minX = float.PositiveInfinity;
        var minZ = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxZ = float.NegativeInfinity;
        for (var p = 0; p < n; p++)
        {
            minX = MathF.Min(minX, data.Polys[p].MinX);
            minZ = MathF.Min(minZ, data.Polys[p].MinZ);
            maxX = MathF.Max(maxX, data.Polys[p].MaxX);
            maxZ = MathF.Max(maxZ, data.Polys[p].MaxZ);
        }

        if (n == 0)
        {
            minX = minZ = 0f;
            maxX = maxZ = 1f;
        }

        // About four polygons per bucket on average keeps lookups short without a huge grid.
        var areaTotal = MathF.Max(1e-6f, (maxX - minX) * (maxZ - minZ));
        var bucket = MathF.Max(data.VoxelSize * 4f, MathF.Sqrt(areaTotal * 4f / Math.Max(1, n)));
        var gw = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / bucket));
        var gd = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / bucket));
        data.GridMinX = minX;
        data.GridMinZ = minZ;
        data.BucketSize = bucket;
        data.GridWidth = gw;
        data.GridDepth = gd;
        var start = new int[(gw * gd) + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            int[]? items = pass == 1 ? new int[start[gw * gd]] : null;
            var fill = pass == 1 ? (int[])start.Clone() : null;
            for (var p = 0; p < n; p++)
            {
                var bx0 = Math.Clamp((int)MathF.Floor((data.Polys[p].MinX - minX) / bucket), 0, gw - 1);
                var bx1 = Math.Clamp((int)MathF.Floor((data.Polys[p].MaxX - minX) / bucket), 0, gw - 1);
                var bz0 = Math.Clamp((int)MathF.Floor((data.Polys[p].MinZ - minZ) / bucket), 0, gd - 1);
                var bz1 = Math.Clamp((int)MathF.Floor((data.Polys[p].MaxZ - minZ) / bucket), 0, gd - 1);
                for (var bz = bz0; bz <= bz1; bz++)
                {
                    for (var bx = bx0; bx <= bx1; bx++)
                    {
                        var b = (bz * gw) + bx;
                        if (items is null)
                        {
                            start[b + 1]++;
                        }
                        else
                        {
                            items[fill![b]++] = p;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (var b = 0; b < gw * gd; b++)
                {
                    start[b + 1] += start[b];
                }
            }
            else
            {
                data.BucketItems = items!;
            }
        }

        data.BucketStart = start;
    }
}
