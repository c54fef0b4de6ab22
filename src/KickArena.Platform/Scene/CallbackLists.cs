namespace KickArena.Platform.Scene;

/// <summary>
/// The per-frame callback lists. A component joins a list at the next phase after it is
/// enabled (it waits in a pending list) and leaves at once when disabled (its entry goes stale
/// and is swept after the pass). Entries carry a token so that a component disabled and enabled
/// again in one phase is never called twice.
/// </summary>
internal sealed class CallbackLists
{
    private readonly PhaseList _fixed = new();
    private readonly PhaseList _update = new();
    private readonly PhaseList _late = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBuffer = new();
    private int _nextToken;

    public int FixedCount => _fixed.Count;

    public int UpdateCount => _update.Count;

    public int LateCount => _late.Count;

    public void Register(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasFixedUpdate)
        {
            c.FixedToken = ++_nextToken;
            _fixed.Add(c, c.FixedToken);
        }

        if (info.HasUpdate)
        {
            c.UpdateToken = ++_nextToken;
            _update.Add(c, c.UpdateToken);
        }

        if (info.HasLateUpdate)
        {
            c.LateToken = ++_nextToken;
            _late.Add(c, c.LateToken);
        }

        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    public void Unregister(Component c)
    {
        c.FixedToken = 0;
        c.UpdateToken = 0;
        c.LateToken = 0;
    }

    /// <summary>Runs Start for every queued component that is still live, in the order queued.</summary>
    public void RunStarts()
    {
        // Start may enable further components; they queue up and start in this same pass.
        while (_startQueue.Count > 0)
        {
            _startBuffer.AddRange(_startQueue);
            _startQueue.Clear();
            for (var i = 0; i < _startBuffer.Count; i++)
            {
                var c = _startBuffer[i];
                c.StartQueued = false;
                if (c.IsLive && !c.Started)
                {
                    c.Started = true;
                    c.Start();
                }
            }

            _startBuffer.Clear();
        }
    }

    public void RunFixedUpdate() => _fixed.Run(static c => c.FixedToken, static c => c.FixedUpdate());

    public void RunUpdate() => _update.Run(static c => c.UpdateToken, static c => c.Update());

    public void RunLateUpdate() => _late.Run(static c => c.LateToken, static c => c.LateUpdate());

    private sealed class PhaseList
    {
        private readonly List<Entry> _items = new();
        private readonly List<Entry> _pending = new();
        private bool _stale;

        public int Count => _items.Count + _pending.Count;

        public void Add(Component c, int token) => _pending.Add(new Entry(c, token));

        public void Run(Func<Component, int> tokenOf, Action<Component> call)
        {
            Merge(tokenOf);
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var e = _items[i];
                if (tokenOf(e.Component) != e.Token)
                {
                    _stale = true;
                    continue;
                }

                call(e.Component);
            }

            if (_stale)
            {
                Sweep(tokenOf);
            }
        }

        private void Merge(Func<Component, int> tokenOf)
        {
            if (_pending.Count == 0)
            {
                return;
            }

            // Components that have not started yet wait; Start comes first.
            var kept = 0;
            for (var i = 0; i < _pending.Count; i++)
            {
                var e = _pending[i];
                if (tokenOf(e.Component) != e.Token)
                {
                    continue;
                }

                if (e.Component.Started)
                {
                    _items.Add(e);
                }
                else
                {
                    _pending[kept++] = e;
                }
            }

            _pending.RemoveRange(kept, _pending.Count - kept);
        }

        private void Sweep(Func<Component, int> tokenOf)
        {
            var kept = 0;
            for (var i = 0; i < _items.Count; i++)
            {
                var e = _items[i];
                if (tokenOf(e.Component) == e.Token)
                {
                    _items[kept++] = e;
                }
            }

            _items.RemoveRange(kept, _items.Count - kept);
            _stale = false;
        }
    }

    private readonly record struct Entry(Component Component, int Token);
}
