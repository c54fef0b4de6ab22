using System.Runtime.CompilerServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Splits the walkable spans into regions: connected, of one area and one level (heights within
/// one step of the first span's), inside one chunk of <see cref="ChunkCells"/> cells of a tile,
/// so no polygon crosses a tile and each outline stays short. Regions are flooded one at a time
/// from seeds in span order; the arrays are kept between builds.
/// </summary>
internal sealed class RegionLabeller
{
    /// <summary>Chunk width in cells: regions never span two chunks, so each outline stays short.</summary>
    private const int ChunkCells = 64;

    private readonly WalkableSpans _spans;
    private int[] _region = Array.Empty<int>();
    private int[] _chunkX = Array.Empty<int>();
    private int[] _chunkZ = Array.Empty<int>();
    private int[] _chunk = Array.Empty<int>();
    private int[] _queue = Array.Empty<int>();

    public RegionLabeller(WalkableSpans spans)
    {
        _spans = spans;
    }

    /// <summary>Per span: its region, -1 while not yet labelled, -2 when removed.</summary>
    public int[] Region => _region;

    /// <summary>The spans of the region flooded last, in the order they were reached (<see cref="Flood"/> returns how many).</summary>
    public int[] Queue => _queue;

    /// <summary>The cell bounds of the region flooded last: its least corner and its size in cells.</summary>
    public int MinX { get; private set; }

    public int MinZ { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Clears the labels and works out each span's chunk for tiles of <paramref name="tileSize"/> cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Begin(Heightfield hf, int tileSize)
    {
        var spans = _spans;
        var n = spans.Count;
        var capacity = spans.Capacity;
        if (_region.Length < capacity)
        {
            _region = new int[capacity];
            _queue = new int[capacity];
        }

        // Removed spans are marked taken (-2), so the flood fill tests one array.
        var removed = spans.Removed;
        for (var i = 0; i < n; i++)
        {
            _region[i] = removed[i] ? -2 : -1;
        }

        if (_chunkX.Length < hf.Width)
        {
            _chunkX = new int[hf.Width];
        }

        if (_chunkZ.Length < hf.Depth)
        {
            _chunkZ = new int[hf.Depth];
        }

        for (var x = 0; x < hf.Width; x++)
        {
            _chunkX[x] = ChunkOf(x, tileSize);
        }

        var chunksX = ChunkOf(hf.Width - 1, tileSize) + 1;
        for (var z = 0; z < hf.Depth; z++)
        {
            _chunkZ[z] = ChunkOf(z, tileSize) * chunksX;
        }

        if (_chunk.Length < n)
        {
            _chunk = new int[capacity];
        }

        var xs = spans.X;
        var zs = spans.Z;
        for (var i = 0; i < n; i++)
        {
            _chunk[i] = _chunkZ[zs[i]] + _chunkX[xs[i]];
        }
    }

    /// <summary>True when span <paramref name="span"/> is kept and belongs to no region yet.</summary>
    public bool IsFree(int span) => _region[span] == -1;

    /// <summary>Gives region <paramref name="id"/> to the spans joined to the seed within its chunk, area and level; lists them in <see cref="Queue"/> and returns their count.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Flood(int seed, int id)
    {
        var queue = _queue;
        var con = _spans.Con;
        var regions = _region;
        var chunks = _chunk;
        var areas = _spans.Area;
        var ys = _spans.Y;
        var chunk = chunks[seed];
        var area = areas[seed];
        var y = ys[seed];
        var xs = _spans.X;
        var zs = _spans.Z;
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

        MinX = minX;
        MinZ = minZ;
        Width = maxX - minX + 1;
        Height = maxZ - minZ + 1;
        return tail;
    }

    /// <summary>The span of region <paramref name="region"/> kept in cell (x, z) of a grid <paramref name="width"/> cells wide, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int SpanIn(int x, int z, int width, int region)
    {
        var spans = _spans;
        var c = (z * width) + x;
        var end = spans.CellFirst[c] + spans.CellCount[c];
        for (var j = spans.CellFirst[c]; j < end; j++)
        {
            if (_region[j] == region && !spans.Removed[j])
            {
                return j;
            }
        }

        return -1;
    }

    /// <summary>The region of the first span kept in cell (x, z) of a grid <paramref name="width"/> cells wide, or -1 when none is.</summary>
    public int RegionAt(int x, int z, int width)
    {
        var spans = _spans;
        var c = (z * width) + x;
        var end = spans.CellFirst[c] + spans.CellCount[c];
        for (var j = spans.CellFirst[c]; j < end; j++)
        {
            if (!spans.Removed[j])
            {
                return _region[j];
            }
        }

        return -1;
    }

    private static int ChunkOf(int cell, int tileSize)
    {
        var perTile = (tileSize + ChunkCells - 1) / ChunkCells;
        var size = (tileSize + perTile - 1) / perTile;
        return ((cell / tileSize) * perTile) + (cell % tileSize / size);
    }
}
