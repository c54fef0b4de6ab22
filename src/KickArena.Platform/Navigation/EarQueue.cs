namespace KickArena.Platform.Navigation;

/// <summary>
/// The ears of a ring waiting to be clipped: a min-heap on (length of the new edge, vertex), each
/// entry stamped with the vertex's test count so entries made stale by a later test are skipped
/// when they come up. The arrays are kept between builds.
/// </summary>
internal sealed class EarQueue
{
    private long[] _key = Array.Empty<long>();
    private int[] _vert = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private int _count;

    /// <summary>Makes room for <paramref name="capacity"/> entries, dropping any queued.</summary>
    public void Reserve(int capacity)
    {
        _key = new long[capacity];
        _vert = new int[capacity];
        _stamp = new int[capacity];
        _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Queues vertex <paramref name="vert"/> as tested at <paramref name="stamp"/>, by <paramref name="key"/>.</summary>
    public void Push(long key, int vert, int stamp)
    {
        // Sift up a min-heap on (length, vertex).
        var i = _count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_key[parent] < key || (_key[parent] == key && _vert[parent] < vert))
            {
                break;
            }

            _key[i] = _key[parent];
            _vert[i] = _vert[parent];
            _stamp[i] = _stamp[parent];
            i = parent;
        }

        _key[i] = key;
        _vert[i] = vert;
        _stamp[i] = stamp;
    }

    /// <summary>Takes the least entry; false when none is left.</summary>
    public bool TryPop(out int vert, out int stamp)
    {
        if (_count == 0)
        {
            vert = -1;
            stamp = 0;
            return false;
        }

        vert = _vert[0];
        stamp = _stamp[0];
        var count = --_count;
        if (count == 0)
        {
            return true;
        }

        var key = _key[count];
        var last = _vert[count];
        var lastStamp = _stamp[count];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && (_key[child + 1] < _key[child] || (_key[child + 1] == _key[child] && _vert[child + 1] < _vert[child])))
            {
                child++;
            }

            if (key < _key[child] || (key == _key[child] && last < _vert[child]))
            {
                break;
            }

            _key[i] = _key[child];
            _vert[i] = _vert[child];
            _stamp[i] = _stamp[child];
            i = child;
        }

        _key[i] = key;
        _vert[i] = last;
        _stamp[i] = lastStamp;
        return true;
    }
}
