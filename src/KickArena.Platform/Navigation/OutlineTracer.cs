using System.Runtime.CompilerServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Traces every outline of a region on the cell grid with the region on its left (the outer one
/// counter-clockwise in x-z, holes clockwise), keeping only the points where the outline turns
/// or changes kind. An edge is hard when a walkable span of another region lies across it (its
/// points are kept exactly so both sides match), soft when nothing walkable does. The buffers
/// are kept between builds.
/// </summary>
internal sealed class OutlineTracer
{
    private readonly WalkableSpans _spans;
    private readonly RegionLabeller _regions;

    // Per local cell: the sides (bit d) an outline has already been traced along.
    private byte[] _visited = Array.Empty<byte>();

    // The loop being traced, every cell corner on it, with the kind of the edge from each.
    private readonly List<LatticePoint> _trace = new();
    private readonly List<byte> _traceKind = new();

    public OutlineTracer(WalkableSpans spans, RegionLabeller regions)
    {
        _spans = spans;
        _regions = regions;
    }

    /// <summary>Writes the region's loops into <paramref name="outline"/>; false unless there is exactly one outer loop and every loop has three corners or more.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Trace(RegionCells cells, RegionOutline outline)
    {
        var w = cells.Width;
        var h = cells.Height;
        if (_visited.Length < w * h)
        {
            _visited = new byte[w * h];
        }

        Array.Clear(_visited, 0, w * h);
        outline.Clear();
        var points = outline.Points;
        var kinds = outline.Kinds;
        var starts = outline.Starts;
        var outer = 0;
        for (var lz = 0; lz < h; lz++)
        {
            for (var lx = 0; lx < w; lx++)
            {
                if (!cells.Contains(lx, lz))
                {
                    continue;
                }

                // Every loop has edges facing along x, so only the ends of runs along a row need a look.
                for (var d = 0; d < 4; d += 2)
                {
                    if (cells.Contains(lx + WalkableSpans.DirX[d], lz) || (_visited[(lz * w) + lx] & (1 << d)) != 0)
                    {
                        continue;
                    }

                    TraceLoop(cells, lx, lz, d);
                    if (_trace.Count < 3)
                    {
                        return false;
                    }

                    // Append the loop, dropping points where the edge goes on straight with the same kind.
                    starts.Add(points.Count);
                    var m = _trace.Count;
                    for (var i = 0; i < m; i++)
                    {
                        var p0 = _trace[(i + m - 1) % m];
                        var p1 = _trace[i];
                        var p2 = _trace[(i + 1) % m];
                        if (_traceKind[(i + m - 1) % m] == _traceKind[i] && Lattice.Cross(p0, p1, p2) == 0)
                        {
                            continue;
                        }

                        points.Add(p1);
                        kinds.Add(_traceKind[i]);
                    }

                    // A kind change on a straight line keeps the point, so every loop keeps its corners.
                    var start = starts[^1];
                    if (points.Count - start < 3)
                    {
                        return false;
                    }

                    if (Lattice.SignedArea(points, start, points.Count) > 0)
                    {
                        outer++;
                    }
                }
            }
        }

        starts.Add(points.Count);
        return outer == 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TraceLoop(RegionCells cells, int lx, int lz, int d)
    {
        _trace.Clear();
        _traceKind.Clear();
        var w = cells.Width;
        var minX = cells.MinX;
        var minZ = cells.MinZ;
        var local = cells.Local;
        var region = _regions.Region;
        var dx = WalkableSpans.DirX;
        var dz = WalkableSpans.DirZ;
        var sx = lx;
        var sz = lz;
        var sd = d;
        while (true)
        {
            _visited[(lz * w) + lx] |= (byte)(1 << d);
            var span = local[(lz * w) + lx];

            // The edge on side d of cell (x, z), walked with the cell on the left, starts at:
            // side 3 (x, z), side 2 (x + 1, z), side 1 (x + 1, z + 1), side 0 (x, z + 1).
            var x = minX + lx;
            var z = minZ + lz;
            var p = d switch
            {
                3 => new LatticePoint(x, z),
                2 => new LatticePoint(x + 1, z),
                1 => new LatticePoint(x + 1, z + 1),
                _ => new LatticePoint(x, z + 1),
            };
            _trace.Add(p);
            var across = _spans.Neighbour(span, d);
            _traceKind.Add(across >= 0 && region[across] != region[span] ? EdgeKind.Hard : EdgeKind.Soft);

            // Next edge: turn left round the same cell, else go straight on along the next cell,
            // else turn right round the cell diagonally ahead.
            var t = (d + 3) & 3;
            var ax = lx + dx[t];
            var az = lz + dz[t];
            if (!cells.Contains(ax, az))
            {
                d = t;
            }
            else if (!cells.Contains(ax + dx[d], az + dz[d]))
            {
                lx = ax;
                lz = az;
            }
            else
            {
                lx = ax + dx[d];
                lz = az + dz[d];
                d = (d + 1) & 3;
            }

            if (lx == sx && lz == sz && d == sd)
            {
                return;
            }
        }
    }
}
