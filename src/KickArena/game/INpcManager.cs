namespace KickArena.Game;

/// <summary>What the game flow needs of the NPCs of a level: their deaths, how many live, and a fresh spawn for a retry.</summary>
public interface INpcManager
{
    /// <summary>Raised after every NPC death, once the dead NPC counts as dead.</summary>
    event Action? NpcDead;

    /// <summary>The number of NPCs alive.</summary>
    int GetLiveNpcsCount();

    /// <summary>Retires every NPC and spawns the current level's NPCs afresh.</summary>
    void RespawnNpcs();
}
