namespace KickArena.Platform.Physics;

/// <summary>
/// An in-place sort that allocates nothing: the framework's span sort boxes a struct comparer.
/// The physics orders are total (ties broken by ids), so stability does not matter.
/// </summary>
internal static class HeapSort
{
    public static void Sort<T, TComparer>(Span<T> items, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        var n = items.Length;
        if (n < 2)
        {
            return;
        }

        if (n <= 12)
        {
            // Query results are usually this short: an insertion sort beats the heap.
            for (var i = 1; i < n; i++)
            {
                var item = items[i];
                var j = i - 1;
                while (j >= 0 && comparer.Compare(items[j], item) > 0)
                {
                    items[j + 1] = items[j];
                    j--;
                }

                items[j + 1] = item;
            }

            return;
        }

        for (var i = (n / 2) - 1; i >= 0; i--)
        {
            SiftDown(items, i, n, comparer);
        }

        for (var end = n - 1; end > 0; end--)
        {
            (items[0], items[end]) = (items[end], items[0]);
            SiftDown(items, 0, end, comparer);
        }
    }

    private static void SiftDown<T, TComparer>(Span<T> items, int root, int count, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        while (true)
        {
            var child = (2 * root) + 1;
            if (child >= count)
            {
                return;
            }

            if (child + 1 < count && comparer.Compare(items[child], items[child + 1]) < 0)
            {
                child++;
            }

            if (comparer.Compare(items[root], items[child]) >= 0)
            {
                return;
            }

            (items[root], items[child]) = (items[child], items[root]);
            root = child;
        }
    }
}
