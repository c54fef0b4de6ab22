namespace KickArena.Core;

/// <summary>The pool's view of a queued request, whatever result type the asker wants.</summary>
public interface IPoolRequestHandler
{
    RequestInfo Info { get; }

    bool IsClosed();

    /// <summary>Turns a taken clone into the asker's result and delivers it.</summary>
    void Complete(PoolContainer container);
}
