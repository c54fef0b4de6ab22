using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace KickArena.Characters.Npc;

/// <summary>
/// What the game flow and the player need of the NPCs of a level: their deaths, how many live, a
/// fresh spawn for a retry, and the nearest one the player could attack.
/// </summary>
public interface INpcManager
{
    /// <summary>Raised after every NPC death, once the dead NPC counts as dead.</summary>
    event Action? NpcDead;

    /// <summary>The number of NPCs alive.</summary>
    int GetLiveNpcsCount();

    /// <summary>Retires every NPC and spawns the current level's NPCs afresh.</summary>
    void RespawnNpcs();

    /// <summary>
    /// The live NPC nearest to <paramref name="targetPosition"/> that is not being kicked, and its
    /// straight-line distance; false with none when there is none.
    /// </summary>
    bool TryGetNearNpc(Vector3 targetPosition, [NotNullWhen(true)] out NpcPresenter? npcPresenter, out float minDistance);
}
