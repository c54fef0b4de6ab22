namespace KickArena.Platform.Core;

/// <summary>
/// The live members of a module (enabled animators, particle systems ...), each knowing its own
/// place, so that joining and leaving cost O(1): a leaving member is swapped with the last.
/// Order is not kept; pooled objects come and go too often for an ordered list.
/// </summary>
internal sealed class RegistrationList<T>
    where T : class, RegistrationList<T>.IMember
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (item.RegistrationIndex < 0)
        {
            item.RegistrationIndex = _items.Count;
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        var index = item.RegistrationIndex;
        if (index < 0)
        {
            return;
        }

        item.RegistrationIndex = -1;
        var last = _items.Count - 1;
        if (index != last)
        {
            _items[index] = _items[last];
            _items[index].RegistrationIndex = index;
        }

        _items.RemoveAt(last);
    }

    /// <summary>A member of a registration list: its place there, -1 when not in it.</summary>
    internal interface IMember
    {
        int RegistrationIndex { get; set; }
    }
}
