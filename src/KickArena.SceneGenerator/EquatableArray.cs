/*
 * Wraps an array so that equality and hash follow the items in order, with a default value
 * behaving as an empty array.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;

namespace KickArena.SceneGenerator;

/// <summary>An array compared by its items, so that the generator's models cache between runs.</summary>
internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IEnumerable<T>
{
    /// <summary>
    /// Null in a default struct, which no constructor has run for.
    /// </summary>
    private readonly T[]? _items;

    /// <summary>
    /// Keeps the caller's array without copying, so later writes to it change equality and hash.
    /// </summary>
    public EquatableArray(T[] items) => _items = items;

    public int Length => _items?.Length ?? 0;

    public T this[int index] => _items![index];

    public bool Equals(EquatableArray<T> other) => (_items ?? []).SequenceEqual(other._items ?? []);

    public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

    public override int GetHashCode()
    {
        var hash = 17;
        foreach (var item in _items ?? [])
        {
            // Order counts: items hashing to 1, 2 give (17*31+1)*31+2 = 16370; 2, 1 give 16400.
            hash = (hash * 31) + (item?.GetHashCode() ?? 0);
        }

        return hash;
    }

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)(_items ?? [])).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
