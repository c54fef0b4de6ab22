namespace KickArena.Platform.Core;

/// <summary>
/// The handlers of an event, kept so that subscribing and unsubscribing cost no allocation once
/// the list has grown to its working size (a delegate field combines into a new delegate at
/// every <c>+=</c> and <c>-=</c> once it has more than one handler, and characters switch
/// behaviours, each subscribing on start and unsubscribing on stop, many times a level).
/// </summary>
/// <remarks>
/// It behaves as a delegate field does: handlers are called in the order added, a handler added
/// twice is called twice, removal takes the last occurrence, and a raise calls the handlers there
/// were when it began, whatever its handlers add or remove meanwhile (only such a change during
/// a raise copies the list).
/// </remarks>
public sealed class HandlerList<T>
    where T : Delegate
{
    // Room for the few handlers a character's events have, made with the list: the first
    // subscription happens in play (a behaviour taking charge), so it must not allocate either.
    private T[] _items = new T[4];
    private int _count;
    private int _raising;

    /// <summary>The number of handlers.</summary>
    public int Count => _count;

    public void Add(T? handler)
    {
        if (handler is null)
        {
            return;
        }

        if (_raising > 0 || _count == _items.Length)
        {
            var grown = new T[_count == _items.Length ? Math.Max(4, _items.Length * 2) : _items.Length];
            Array.Copy(_items, grown, _count);
            _items = grown;
        }

        _items[_count++] = handler;
    }

    public void Remove(T? handler)
    {
        if (handler is null)
        {
            return;
        }

        for (var i = _count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(handler))
            {
                continue;
            }

            if (_raising > 0)
            {
                // The raise under way keeps walking the old array.
                _items = (T[])_items.Clone();
            }

            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null!;
            return;
        }
    }

    /// <summary>
    /// Begins a raise: the handlers to call, in order. Pair it with <see cref="EndRaise"/> in a
    /// finally block.
    /// </summary>
    public ReadOnlySpan<T> BeginRaise()
    {
        _raising++;
        return new ReadOnlySpan<T>(_items, 0, _count);
    }

    public void EndRaise() => _raising--;
}

/// <summary>Raising the handler lists of the usual event shapes.</summary>
public static class HandlerListExtensions
{
    public static void Raise<TArg>(this HandlerList<Action<TArg>> handlers, TArg arg)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        var items = handlers.BeginRaise();
        try
        {
            foreach (var handler in items)
            {
                handler(arg);
            }
        }
        finally
        {
            handlers.EndRaise();
        }
    }

    public static void Raise<TArg1, TArg2>(this HandlerList<Action<TArg1, TArg2>> handlers, TArg1 arg1, TArg2 arg2)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        var items = handlers.BeginRaise();
        try
        {
            foreach (var handler in items)
            {
                handler(arg1, arg2);
            }
        }
        finally
        {
            handlers.EndRaise();
        }
    }
}
