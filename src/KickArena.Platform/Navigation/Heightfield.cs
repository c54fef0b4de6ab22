using System.Numerics;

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
    public int[] SpanMin = Array.Empty<int>();
    public int[] SpanMax = Array.Empty<int>();
    public float[] SpanTop = Array.Empty<float>();
    public byte[] SpanArea = Array.Empty<byte>();
    public int[] SpanNext = Array.Empty<int>();
    public int SpanCount;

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
        if (SpanMin.Length < columns)
        {
            Grow(columns + (columns / 4));
        }
    }

    private void Grow(int capacity)
    {
        Array.Resize(ref SpanMin, capacity);
        Array.Resize(ref SpanMax, capacity);
        Array.Resize(ref SpanTop, capacity);
        Array.Resize(ref SpanArea, capacity);
        Array.Resize(ref SpanNext, capacity);
    }

    private int NewSpan()
    {
        if (SpanCount == SpanMin.Length)
        {
            Grow(Math.Max(1024, SpanMin.Length * 2));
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
    public void AddSpan(int column, int min, int max, float top, byte area, int mergeThreshold)
    {
        var prev = -1;
        var cur = ColumnHead[column];
        while (cur != -1)
        {
            if (SpanMin[cur] > max)
            {
                break;
            }

            if (SpanMax[cur] < min)
            {
                prev = cur;
                cur = SpanNext[cur];
                continue;
            }

            // Overlap: fold the existing span into the new one and unlink it.
            if (SpanMin[cur] < min)
            {
                min = SpanMin[cur];
            }

            if (Math.Abs(SpanMax[cur] - max) <= mergeThreshold)
            {
                if (Priority(SpanArea[cur]) > Priority(area))
                {
                    area = SpanArea[cur];
                }

                if (SpanMax[cur] > max)
                {
                    max = SpanMax[cur];
                }

                if (SpanTop[cur] > top)
                {
                    top = SpanTop[cur];
                }
            }
            else if (SpanMax[cur] > max)
            {
                max = SpanMax[cur];
                top = SpanTop[cur];
                area = SpanArea[cur];
            }

            var next = SpanNext[cur];
            if (prev == -1)
            {
                ColumnHead[column] = next;
            }
            else
            {
                SpanNext[prev] = next;
            }

            cur = next;
        }

        var s = NewSpan();
        SpanMin[s] = min;
        SpanMax[s] = max;
        SpanTop[s] = top;
        SpanArea[s] = area;
        if (prev == -1)
        {
            SpanNext[s] = ColumnHead[column];
            ColumnHead[column] = s;
        }
        else
        {
            SpanNext[s] = SpanNext[prev];
            SpanNext[prev] = s;
        }
    }
}
