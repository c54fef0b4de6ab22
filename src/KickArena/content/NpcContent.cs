using KickArena.Characters;
using KickArena.Characters.Npc;

namespace KickArena.Content;

/// <summary>The validated NPC content: the body every NPC shares, and each kind's tuning and looks in catalogue order.</summary>
public sealed class NpcContent
{
    /// <summary>The content file of the NPCs.</summary>
    public const string NpcsFile = "npcs.json";

    /// <summary>Mass of an NPC's body, kilograms.</summary>
    public required float Mass { get; init; }

    /// <summary>How near an obstacle comes before an NPC's movement slides along it, world units.</summary>
    public required float SlideSkin { get; init; }

    /// <summary>The "x2", "x3" shown over bodies that go down in a chain.</summary>
    public required ChainCalloutInfo Chain { get; init; }

    /// <summary>The kinds, in catalogue order.</summary>
    public required IReadOnlyList<NpcKindInfo> Kinds { get; init; }

    /// <summary>The kind's content; the loader has checked that every kind a level names is here.</summary>
    public NpcKindInfo Kind(NpcType type)
    {
        foreach (var k in Kinds)
        {
            if (k.Type == type)
            {
                return k;
            }
        }

        throw new KeyNotFoundException($"No entity with npcType {type} in {ContentDirectory.DisplayName(NpcsFile)}");
    }
}
