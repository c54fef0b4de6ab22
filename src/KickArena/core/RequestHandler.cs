using System.Diagnostics.CodeAnalysis;

namespace KickArena.Core;

/// <summary>
/// A polled request handle. Open and incomplete at first, complete once the service delivers,
/// closed for good once the asker gives up; only an open, complete handle yields its result.
/// </summary>
public class RequestHandler<TResult, TInfo> : IRequestHandler<TResult, TInfo>
{
    /// <summary>Set once the asker has given up.</summary>
    private bool _isClosed;

    /// <summary>Set once the service has delivered a result.</summary>
    private bool _isComplete;

    /// <summary>The delivered result; the empty value until then.</summary>
    private TResult _result = default!;

    public RequestHandler(TInfo info) => Info = info;

    /// <summary>What was asked for; fixed at construction.</summary>
    public virtual TInfo Info { get; }

    /// <summary>
    /// Stores the result without looking at the closed flag: a service that finishes work for a
    /// handle closed meanwhile may still deliver, and the asker simply never reads it.
    /// </summary>
    public virtual void Complete(TResult result)
    {
        _result = result;
        _isComplete = true;
    }

    public virtual void Close() => _isClosed = true;

    public virtual bool IsClosed() => _isClosed;

    public virtual bool IsComplete() => _isComplete;

    public virtual bool TryGetResult([MaybeNullWhen(false)] out TResult result)
    {
        if (!_isClosed && _isComplete)
        {
            result = _result;
            return true;
        }

        result = default;
        return false;
    }
}
