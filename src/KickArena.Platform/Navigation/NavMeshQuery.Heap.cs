using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KickArena.Platform.Navigation;

/// <summary>The open list of the search: a binary heap of polygons keyed by their estimated way to the target.</summary>
internal sealed partial class NavMeshQuery
{
    /// <summary>A heap slot: the key beside the polygon, so sifting reads one array.</summary>
    private struct HeapEntry
    {
        public float F;
        public int Poly;
    }

    // ----- binary heap on the keys -----
    private void Push(int poly, float f)
    {
        var i = _heapCount++;
        Up(i, poly, f);
    }

    private int Pop()
    {
        var heap = _heap;
        var top = heap[0].Poly;
        _keys[top].HeapIndex = -1;
        var count = --_heapCount;
        if (count > 0)
        {
            Down(heap[count]);
        }

        return top;
    }

    /// <summary>Moves a polygon already in the heap toward the top after its key fell to <paramref name="f"/>.</summary>
    private void Up(int i, float f) => Up(i, _heap[i].Poly, f);

    private void Up(int i, int poly, float f)
    {
        ref var heap = ref MemoryMarshal.GetArrayDataReference(_heap);
        ref var keys = ref MemoryMarshal.GetArrayDataReference(_keys);
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            ref var p = ref Unsafe.Add(ref heap, parent);
            if (p.F <= f)
            {
                break;
            }

            Unsafe.Add(ref heap, i) = p;
            Unsafe.Add(ref keys, p.Poly).HeapIndex = i;
            i = parent;
        }

        ref var slot = ref Unsafe.Add(ref heap, i);
        slot.F = f;
        slot.Poly = poly;
        Unsafe.Add(ref keys, poly).HeapIndex = i;
    }

    /// <summary>Places <paramref name="entry"/> from the top down (the top slot is free).</summary>
    private void Down(HeapEntry entry)
    {
        ref var heap = ref MemoryMarshal.GetArrayDataReference(_heap);
        ref var keys = ref MemoryMarshal.GetArrayDataReference(_keys);
        var count = _heapCount;
        var i = 0;
        var f = entry.F;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child + 1 < count)
            {
                // The smaller child without a branch: which one it is cannot be predicted.
                var right = Unsafe.Add(ref heap, child + 1).F < Unsafe.Add(ref heap, child).F;
                child += Unsafe.As<bool, byte>(ref right);
            }
            else if (child >= count)
            {
                break;
            }

            ref var c = ref Unsafe.Add(ref heap, child);
            if (c.F >= f)
            {
                break;
            }

            Unsafe.Add(ref heap, i) = c;
            Unsafe.Add(ref keys, c.Poly).HeapIndex = i;
            i = child;
        }

        Unsafe.Add(ref heap, i) = entry;
        Unsafe.Add(ref keys, entry.Poly).HeapIndex = i;
    }
}
