using System.Numerics;
using System.Runtime.CompilerServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Columns of solid spans on a voxel grid in the build frame. Spans in a column are kept sorted
/// and disjoint; touching or overlapping solids merge into one span whose top surface (height,
/// area, walkability) is the highest one. The arrays are kept between builds.
/// </summary>
internal sealed class Heightfield
{
    /// <summary>Area byte of a surface no agent may stand on (too steep).</summary>
    public const byte NullArea = 0xFF;

    public int Width;
    public int Depth;
    public float CellSize;
    public float CellHeight;
    public Vector3 Origin;
    public int MaxHeight;

    public int[] ColumnHead = Array.Empty<int>();

    /// <summary>Span storage, one record a span so a column walk touches one cache line per span.</summary>
    public HeightSpan[] Spans = Array.Empty<HeightSpan>();
    public int SpanCount;

    public struct HeightSpan
    {
        /// <summary>Bottom of the solid, in voxel heights.</summary>
        public int Min;

        /// <summary>Top of the solid, in voxel heights.</summary>
        public int Max;

        /// <summary>The next span up the column, or -1.</summary>
        public int Next;

        /// <summary>The exact height of the top surface, build frame.</summary>
        public float Top;

        /// <summary>The top surface's area, or <see cref="NullArea"/>.</summary>
        public byte Area;
    }

    public void Reset(int width, int depth, float cellSize, float cellHeight, Vector3 origin, int maxHeight)
    {
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        CellHeight = cellHeight;
        Origin = origin;
        MaxHeight = maxHeight;
        var columns = width * depth;
        if (ColumnHead.Length < columns)
        {
            ColumnHead = new int[columns];
        }

        Array.Fill(ColumnHead, -1, 0, columns);
        SpanCount = 0;
        if (Spans.Length < columns)
        {
            Array.Resize(ref Spans, columns + (columns / 4));
        }
    }

    private int NewSpan()
    {
        if (SpanCount == Spans.Length)
        {
            Array.Resize(ref Spans, Math.Max(1024, Spans.Length * 2));
        }

        return SpanCount++;
    }

    /// <summary>Priority of a surface's area when two solids end at the same height.</summary>
    private static int Priority(byte area) => area switch
    {
        NavMeshArea.NotWalkable => 1000,
        NullArea => -1,
        _ => area,
    };

    /// <summary>Adds the solid [min, max] (voxel heights) with its exact top height and area to a column.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddSpan(int column, int min, int max, float top, byte area, int mergeThreshold)
    {
        var spans = Spans;
        var prev = -1;
        var cur = ColumnHead[column];
        while (cur != -1)
        {
            ref var c = ref spans[cur];
            if (c.Min > max)
            {
                break;
            }

            if (c.Max < min)
            {
                prev = cur;
                cur = c.Next;
                continue;
            }

            // Overlap: fold the existing span into the new one and unlink it.
            if (c.Min < min)
            {
                min = c.Min;
            }

            if (Math.Abs(c.Max - max) <= mergeThreshold)
            {
                if (Priority(c.Area) > Priority(area))
                {
                    area = c.Area;
                }

                if (c.Max > max)
                {
                    max = c.Max;
                }

                if (c.Top > top)
                {
                    top = c.Top;
                }
            }
            else if (c.Max > max)
            {
                max = c.Max;
                top = c.Top;
                area = c.Area;
            }

            var next = c.Next;
            if (prev == -1)
            {
                ColumnHead[column] = next;
            }
            else
            {
                spans[prev].Next = next;
            }

            cur = next;
        }

        var s = NewSpan();
        spans = Spans;
        ref var n = ref spans[s];
        n.Min = min;
        n.Max = max;
        n.Top = top;
        n.Area = area;
        if (prev == -1)
        {
            n.Next = ColumnHead[column];
            ColumnHead[column] = s;
        }
        else
        {
            n.Next = spans[prev].Next;
            spans[prev].Next = s;
        }
    }
}
