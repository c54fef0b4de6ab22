using System.Runtime.CompilerServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// The spans an agent can stand on, in compact form: each column of the grid indexes a run of
/// spans (stored in row order, z then x), and each span keeps its links to the span it can step
/// to on each side. Built from the heightfield; the later stages mark spans removed and never
/// add any. The arrays are kept between builds.
/// </summary>
internal sealed class WalkableSpans
{
    /// <summary>The step along x to the neighbour on side d of a cell: 0 west (-x), 1 north (+z), 2 east (+x), 3 south (-z).</summary>
    public static readonly int[] DirX = { -1, 0, 1, 0 };

    /// <summary>The step along z to the neighbour on side d of a cell (see <see cref="DirX"/>).</summary>
    public static readonly int[] DirZ = { 0, 1, 0, -1 };

    /// <summary>Column c (z * width + x) holds spans CellFirst[c] .. CellFirst[c] + CellCount[c] - 1.</summary>
    public int[] CellFirst = Array.Empty<int>();
    public int[] CellCount = Array.Empty<int>();

    /// <summary>Top of the floor, in voxel heights.</summary>
    public int[] Y = Array.Empty<int>();

    /// <summary>Bottom of the next solid up, in voxel heights (int.MaxValue when open).</summary>
    public int[] Ceiling = Array.Empty<int>();

    /// <summary>The exact height of the floor, build frame.</summary>
    public float[] Top = Array.Empty<float>();
    public byte[] Area = Array.Empty<byte>();

    /// <summary>Four a span: the span reached across side d (see <see cref="DirX"/>), or -1.</summary>
    public int[] Con = Array.Empty<int>();
    public int[] X = Array.Empty<int>();
    public int[] Z = Array.Empty<int>();
    public bool[] Removed = Array.Empty<bool>();

    public int Count;

    /// <summary>How many spans the arrays hold room for; the stages size their own per-span arrays by it.</summary>
    public int Capacity => Y.Length;

    /// <summary>
    /// Keeps the spans whose top is walkable and whose head room fits the agent, and links
    /// neighbours whose heights differ by at most the climb and whose shared gap still fits.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(Heightfield hf, int walkableHeight, int walkableClimb)
    {
        var width = hf.Width;
        var depth = hf.Depth;
        var columns = width * depth;
        if (CellFirst.Length < columns)
        {
            CellFirst = new int[columns];
            CellCount = new int[columns];
        }

        EnsureCapacity(Math.Max(1, hf.SpanCount));
        var cellFirst = CellFirst;
        var cellCount = CellCount;
        var head = hf.ColumnHead;
        var spans = hf.Spans;
        var ys = Y;
        var ceilings = Ceiling;
        var tops = Top;
        var areas = Area;
        var xs = X;
        var zs = Z;
        var removed = Removed;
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

        Count = n;
        var con = Con;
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

    /// <summary>The span still kept across side <paramref name="dir"/> of <paramref name="span"/>, or -1.</summary>
    public int Neighbour(int span, int dir)
    {
        var j = Con[(span * 4) + dir];
        return j >= 0 && !Removed[j] ? j : -1;
    }

    private void EnsureCapacity(int n)
    {
        if (Y.Length >= n)
        {
            return;
        }

        var cap = n + (n / 4);
        Y = new int[cap];
        Ceiling = new int[cap];
        Top = new float[cap];
        Area = new byte[cap];
        Con = new int[cap * 4];
        X = new int[cap];
        Z = new int[cap];
        Removed = new bool[cap];
    }

    /// <summary>The span of column <paramref name="column"/> that span <paramref name="i"/> can step to, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Link(int i, int column, int walkableHeight, int walkableClimb)
    {
        var ys = Y;
        var ceilings = Ceiling;
        var y = ys[i];
        var ceiling = ceilings[i];
        var j = CellFirst[column];
        var end = j + CellCount[column];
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
}
