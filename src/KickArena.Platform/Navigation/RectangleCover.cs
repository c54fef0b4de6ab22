using System.Runtime.CompilerServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Covers a region with axis-aligned rectangles, for outlines the polygon step cannot take (a
/// sliver a cell or two wide, say). Seeds are taken in row order, so each seed is its
/// rectangle's lowest corner; from each the rectangle is grown three ways (along x first, along
/// z first, squarely) over free cells of the region and the largest wins. Keeps the polygon each
/// span was claimed by, which the portal step reads. The buffers are kept between builds.
/// </summary>
internal sealed class RectangleCover
{
    private readonly WalkableSpans _spans;
    private readonly RegionLabeller _regions;
    private int[] _poly = Array.Empty<int>();

    private readonly List<int> _rowA = new();
    private readonly List<int> _rowB = new();
    private readonly List<int> _rowC = new();

    public RectangleCover(WalkableSpans spans, RegionLabeller regions)
    {
        _spans = spans;
        _regions = regions;
    }

    /// <summary>Per span: the rectangle that claimed it, or -1 (spans of cut regions are never claimed).</summary>
    public int[] PolygonOf => _poly;

    /// <summary>Frees every span for a new build.</summary>
    public void Begin()
    {
        if (_poly.Length < _spans.Capacity)
        {
            _poly = new int[_spans.Capacity];
        }

        Array.Fill(_poly, -1, 0, _spans.Count);
    }

    /// <summary>Covers the region's cells (<paramref name="cells"/>, all of them, the ones left out at corners too) and adds the rectangles to <paramref name="output"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Cover(int region, RegionCells cells, PolygonSet output)
    {
        var minX = cells.MinX;
        var minZ = cells.MinZ;
        var w = cells.Width;
        var h = cells.Height;
        var local = cells.Local;
        var xs = _spans.X;
        var zs = _spans.Z;
        var tops = _spans.Top;
        for (var lz = 0; lz < h; lz++)
        {
            for (var lx = 0; lx < w; lx++)
            {
                var seed = local[(lz * w) + lx];
                if (seed < 0 || _poly[seed] != -1)
                {
                    continue;
                }

                var x0 = xs[seed];
                var z0 = zs[seed];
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
                var id = output.Polygons.Count;
                var sum = 0f;
                var rowStart = seed;
                for (var z = z0; z <= bestZ; z++)
                {
                    var cell = rowStart;
                    for (var x = x0; x <= bestX; x++)
                    {
                        _poly[cell] = id;
                        sum += tops[cell];
                        if (x < bestX)
                        {
                            cell = _spans.Neighbour(cell, 2);
                        }
                    }

                    if (z < bestZ)
                    {
                        rowStart = _spans.Neighbour(rowStart, 1);
                    }
                }

                output.Polygons.Add(new PolygonSet.Polygon
                {
                    FirstVert = output.Vertices.Count,
                    VertCount = 4,
                    Region = region,
                    Area = _spans.Area[seed],
                    Height = sum / ((bestX - x0 + 1) * (bestZ - z0 + 1)),
                });
                output.Vertices.Add(new LatticePoint(x0, z0));
                output.Vertices.Add(new LatticePoint(bestX + 1, z0));
                output.Vertices.Add(new LatticePoint(bestX + 1, bestZ + 1));
                output.Vertices.Add(new LatticePoint(x0, bestZ + 1));
            }
        }
    }

    /// <summary>True when a span is still free and lies in the seed's region.</summary>
    private bool Joinable(int span, int seed) => span >= 0 && _poly[span] == -1 && _regions.Region[span] == _regions.Region[seed];

    /// <summary>Grows a rectangle from its lowest corner: 0 along x first, 1 along z first, 2 the shorter side first.</summary>
    private void Grow(int seed, int policy, int tileX1, int tileZ1, out int x1, out int z1)
    {
        var right = _rowA; // spans of the rightmost column, bottom to top
        var top = _rowB; // spans of the top row, left to right
        var fresh = _rowC;
        var x0 = _spans.X[seed];
        var z0 = _spans.Z[seed];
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
            var nb = _spans.Neighbour(edge[k], outward);
            if (!Joinable(nb, seed) || (k > 0 && _spans.Neighbour(fresh[k - 1], along) != nb))
            {
                return false;
            }

            fresh.Add(nb);
        }

        return true;
    }
}
