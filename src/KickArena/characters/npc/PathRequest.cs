using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace KickArena.Characters.Npc;

/// <summary>
/// The handle of one path wish. Open and incomplete at first, complete once the path manager has
/// computed the path, closed for good once the asker gives up; only an open, complete handle
/// yields its corners.
/// </summary>
/// <remarks>
/// The path manager recycles the handles of an NPC (see <see cref="NpcPathManager"/>): a handle is
/// the asker's until the next-but-one wish for the same NPC, and the corner list it yields is not
/// written again until the asker has taken a newer one.
/// </remarks>
public class PathRequest : IPathRequest
{
    /// <summary>Set once the asker has given up.</summary>
    private bool _isClosed;

    /// <summary>Set once the path has been delivered.</summary>
    private bool _isComplete;

    /// <summary>The delivered corners; none until then.</summary>
    private IReadOnlyList<Vector3>? _result;

    /// <summary>The entry that computes into this handle, told when its corners are taken; none for a free-standing handle.</summary>
    private readonly NpcPathManager.PathInfo? _owner;

    public PathRequest()
    {
    }

    internal PathRequest(NpcPathManager.PathInfo owner) => _owner = owner;

    public virtual void Close() => _isClosed = true;

    public virtual bool IsClosed() => _isClosed;

    public virtual bool IsComplete() => _isComplete;

    public virtual bool TryGetResult([MaybeNullWhen(false)] out IReadOnlyList<Vector3> result)
    {
        if (!_isClosed && _isComplete)
        {
            result = _result!;
            _owner?.Taken(result);
            return true;
        }

        result = null;
        return false;
    }

    /// <summary>Delivers the corners without looking at the closed flag (a closed handle keeps them unread); a later call overwrites them.</summary>
    public void Complete(IReadOnlyList<Vector3> result)
    {
        _result = result;
        _isComplete = true;
    }

    /// <summary>Makes the handle new again for the next wish of its NPC.</summary>
    internal void Reopen()
    {
        _isClosed = false;
        _isComplete = false;
        _result = null;
    }
}
