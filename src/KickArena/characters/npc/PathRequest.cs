using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace KickArena.Characters.Npc;

/// <summary>
/// The handle of one path wish: the slot of the NPC's wishes and the number of the wish it was
/// given out for. Open and incomplete at first, complete once the path manager has computed the
/// path, closed for good once the asker gives up; only an open, complete handle yields its corners.
/// A handle whose wish was superseded (its slot has given out a newer one) stays incomplete for
/// ever, whoever completes it.
/// </summary>
/// <remarks>
/// A value, not an object: the path manager hands out a handle for every wish, many a frame, and a
/// recycled handle object could not tell the asker that kept it from the asker of a later wish.
/// A copy of a handle is the same handle. The default handle belongs to no slot and is never complete.
/// </remarks>
public readonly struct PathRequest : IPathRequest, IEquatable<PathRequest>
{
    private readonly PathRequestSlot? _slot;
    private readonly long _wish;

    internal PathRequest(PathRequestSlot slot, long wish)
    {
        _slot = slot;
        _wish = wish;
    }

    /// <summary>Whether the handle is still its slot's latest wish.</summary>
    public bool IsLatest => _slot is not null && _slot.Wish == _wish;

    /// <summary>Gives up the wish. A superseded wish is already given up: closing it changes nothing.</summary>
    public void Close()
    {
        if (IsLatest)
        {
            _slot!.IsClosed = true;
        }
    }

    public bool IsClosed() => IsLatest && _slot!.IsClosed;

    public bool IsComplete() => IsLatest && _slot!.IsComplete;

    public bool TryGetResult([MaybeNullWhen(false)] out IReadOnlyList<Vector3> result)
    {
        if (IsLatest && !_slot!.IsClosed && _slot.IsComplete)
        {
            result = _slot.Result!;
            _slot.Taken(result);
            return true;
        }

        result = null;
        return false;
    }

    /// <summary>
    /// Delivers the corners without looking at the closed flag (a closed handle keeps them unread);
    /// a later call overwrites them. A superseded handle is left incomplete.
    /// </summary>
    public void Complete(IReadOnlyList<Vector3> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (IsLatest)
        {
            _slot!.Result = result;
            _slot.IsComplete = true;
        }
    }

    public bool Equals(PathRequest other) => ReferenceEquals(_slot, other._slot) && _wish == other._wish;

    public override bool Equals(object? obj) => obj is PathRequest other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_slot, _wish);

    public static bool operator ==(PathRequest left, PathRequest right) => left.Equals(right);

    public static bool operator !=(PathRequest left, PathRequest right) => !left.Equals(right);
}
