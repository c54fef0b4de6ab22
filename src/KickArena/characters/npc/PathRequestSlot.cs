using System.Numerics;

namespace KickArena.Characters.Npc;

/// <summary>
/// The state of an NPC's latest path wish, which each new wish takes over: the number of that
/// wish and its flags and corners. Handles of earlier wishes carry older numbers and so read as
/// never complete.
/// </summary>
public sealed class PathRequestSlot
{
    private readonly NpcPathManager.PathInfo? _owner;

    /// <summary>A slot of its own, whose wishes are completed by hand.</summary>
    public PathRequestSlot()
    {
    }

    internal PathRequestSlot(NpcPathManager.PathInfo owner) => _owner = owner;

    /// <summary>The number of the latest wish; 0 before the first. Counts on for the slot's whole life.</summary>
    internal long Wish { get; private set; }

    internal bool IsClosed { get; set; } = true;

    internal bool IsComplete { get; set; }

    internal IReadOnlyList<Vector3>? Result { get; set; }

    /// <summary>The handle of the latest wish (closed before the first one).</summary>
    public PathRequest Latest => new(this, Wish);

    /// <summary>Starts a new wish, open and incomplete, and gives out its handle; every earlier handle is superseded.</summary>
    public PathRequest Issue()
    {
        Wish++;
        IsClosed = false;
        IsComplete = false;
        Result = null;
        return Latest;
    }

    /// <summary>Supersedes every handle given out so far, leaving nothing pending.</summary>
    public void Retire()
    {
        Wish++;
        IsClosed = true;
        IsComplete = false;
        Result = null;
    }

    internal void Taken(IReadOnlyList<Vector3> result) => _owner?.Taken(result);
}
