using System.Runtime.CompilerServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// The cells of one region on a local grid over its bounding box: the span in each cell, and the
/// same cells as a mask with a border of one cell, so neighbour tests need no bounds checks.
/// Where the region touches itself only at a cell corner, <see cref="Unpinch"/> leaves one of
/// the two cells out, so every outline traced from the mask is simple; <see cref="Restore"/>
/// puts them back for the rectangles. The arrays are kept between builds.
/// </summary>
internal sealed class RegionCells
{
    private int[] _local = Array.Empty<int>();
    private bool[] _mask = Array.Empty<bool>();
    private int _maskWidth;

    // Cells Unpinch left out, as pairs of local cell index and span.
    private readonly List<int> _dropped = new();

    /// <summary>Per local cell (lz * <see cref="Width"/> + lx): the region's span there, or -1.</summary>
    public int[] Local => _local;

    public int MinX { get; private set; }

    public int MinZ { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The sum of the floor heights of the region's spans, in the order they were listed.</summary>
    public float TopSum { get; private set; }

    /// <summary>Lays out the region's spans (<paramref name="regionSpans"/>[0..count)) over the cell bounds given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(WalkableSpans spans, int[] regionSpans, int count, int minX, int minZ, int w, int h)
    {
        MinX = minX;
        MinZ = minZ;
        Width = w;
        Height = h;
        var sum = 0f;
        if (_local.Length < w * h)
        {
            _local = new int[w * h];
        }

        var masked = (w + 2) * (h + 2);
        if (_mask.Length < masked)
        {
            _mask = new bool[masked + (masked / 2)];
        }

        Array.Fill(_local, -1, 0, w * h);
        Array.Clear(_mask, 0, masked);
        _maskWidth = w + 2;
        var xs = spans.X;
        var zs = spans.Z;
        var tops = spans.Top;
        for (var i = 0; i < count; i++)
        {
            var s = regionSpans[i];
            var lx = xs[s] - minX;
            var lz = zs[s] - minZ;
            _local[(lz * w) + lx] = s;
            _mask[((lz + 1) * _maskWidth) + lx + 1] = true;
            sum += tops[s];
        }

        TopSum = sum;
        _dropped.Clear();
    }

    /// <summary>True when local cell (lx, lz) is in the region (and not left out); one cell beyond the bounds reads false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Contains(int lx, int lz) => _mask[((lz + 1) * _maskWidth) + lx + 1];

    /// <summary>
    /// Where the region touches itself only at a cell corner (two cells diagonal, the other two
    /// of the square outside), its outline would pass that point twice: the cell of the two with
    /// fewer neighbours in the region is left out of its polygons (it stays walkable; it is only
    /// not covered).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Unpinch()
    {
        var w = Width;
        var h = Height;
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
                        Drop(lx, lz, lx + 1, lz + 1);
                    }
                    else
                    {
                        Drop(lx + 1, lz, lx, lz + 1);
                    }

                    changed = true;
                }
            }
        }
    }

    /// <summary>Puts back the cells <see cref="Unpinch"/> left out (rectangles do not mind them).</summary>
    public void Restore()
    {
        for (var i = 0; i < _dropped.Count; i += 2)
        {
            _local[_dropped[i]] = _dropped[i + 1];
        }
    }

    private void Drop(int ax, int az, int bx, int bz)
    {
        if (Neighbours(ax, az) > Neighbours(bx, bz))
        {
            (ax, az) = (bx, bz);
        }

        var cell = (az * Width) + ax;
        _dropped.Add(cell);
        _dropped.Add(_local[cell]);
        _local[cell] = -1;
        _mask[((az + 1) * _maskWidth) + ax + 1] = false;
    }

    private int Neighbours(int lx, int lz)
    {
        var n = 0;
        for (var d = 0; d < 4; d++)
        {
            n += Contains(lx + WalkableSpans.DirX[d], lz + WalkableSpans.DirZ[d]) ? 1 : 0;
        }

        return n;
    }
}
