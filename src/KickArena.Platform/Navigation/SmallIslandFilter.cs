using System.Runtime.CompilerServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Removes the connected pieces of walkable spans smaller than the settings' least region (the
/// tops of crates, say), which an agent could only reach by falling. The arrays are kept
/// between builds.
/// </summary>
internal sealed class SmallIslandFilter
{
    private bool[] _seen = Array.Empty<bool>();
    private int[] _queue = Array.Empty<int>();

    /// <summary>Drops connected pieces smaller than <paramref name="minCells"/> cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Remove(WalkableSpans spans, float minCells)
    {
        if (!(minCells > 1f))
        {
            return;
        }

        if (_seen.Length < spans.Capacity)
        {
            _seen = new bool[spans.Capacity];
            _queue = new int[spans.Capacity];
        }

        // The flood fill runs as a queue, so afterwards _queue[0..tail) lists the island's spans.
        var n = spans.Count;
        var seen = _seen;
        var queue = _queue;
        var con = spans.Con;
        var removed = spans.Removed;
        Array.Clear(seen, 0, n);
        for (var seed = 0; seed < n; seed++)
        {
            if (removed[seed] || seen[seed])
            {
                continue;
            }

            var head = 0;
            var tail = 0;
            queue[tail++] = seed;
            seen[seed] = true;
            while (head < tail)
            {
                var cur = queue[head++];
                for (var d = 0; d < 4; d++)
                {
                    var nb = con[(cur * 4) + d];
                    if (nb >= 0 && !removed[nb] && !seen[nb])
                    {
                        seen[nb] = true;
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
}
