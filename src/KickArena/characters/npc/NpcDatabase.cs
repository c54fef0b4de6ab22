using System.Diagnostics.CodeAnalysis;

namespace KickArena.Characters.Npc;

/// <summary>The NPC catalogue: the tuning of every kind a level may spawn.</summary>
public sealed class NpcDatabase
{
    /// <summary>The records, in catalogue order.</summary>
    private readonly NpcInfo[] collections;

    public NpcDatabase(IReadOnlyList<NpcInfo> collections)
    {
        ArgumentNullException.ThrowIfNull(collections);
        this.collections = [.. collections];
    }

    public IReadOnlyList<NpcInfo> Collections => collections;

    /// <summary>The first record of <paramref name="type"/> in catalogue order; false with none when the catalogue lacks it.</summary>
    public bool TryGetInfo(NpcType type, [NotNullWhen(true)] out NpcInfo? info)
    {
        for (var i = 0; i < collections.Length; i++)
        {
            if (collections[i].NpcType == type)
            {
                info = collections[i];
                return true;
            }
        }

        info = null;
        return false;
    }

    /// <summary>The first record of <paramref name="type"/>; a kind the catalogue lacks is a key-not-found error naming it.</summary>
    public NpcInfo GetInfo(NpcType type) =>
        TryGetInfo(type, out var info) ? info : throw new KeyNotFoundException($"No entity with npcType {type} in NpcDatabase");
}
