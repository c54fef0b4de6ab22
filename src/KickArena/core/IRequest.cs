using System.Diagnostics.CodeAnalysis;

namespace KickArena.Core;

/// <summary>
/// The asker's side of a deferred result: poll <see cref="TryGetResult"/> each frame, or
/// <see cref="Close"/> to give up. There are no callbacks.
/// </summary>
public interface IRequest<T>
{
    /// <summary>The asker no longer wants the result; final.</summary>
    void Close();

    bool IsClosed();

    /// <summary>True once the service has delivered a result (even to a closed handle).</summary>
    bool IsComplete();

    /// <summary>The result when the handle is open and complete; otherwise the empty value and false.</summary>
    bool TryGetResult([MaybeNullWhen(false)] out T result);
}
