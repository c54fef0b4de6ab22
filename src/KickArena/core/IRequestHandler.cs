namespace KickArena.Core;

/// <summary>The service's side of a request: what was asked for, and the delivery.</summary>
public interface IRequestHandler<TResult, TInfo> : IRequest<TResult>
{
    /// <summary>What was asked for.</summary>
    TInfo Info { get; }

    /// <summary>Delivers the result; a later call overwrites it.</summary>
    void Complete(TResult result);
}
