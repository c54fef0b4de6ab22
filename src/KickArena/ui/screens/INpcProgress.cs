namespace KickArena.UI.Screens;

/// <summary>What the progress bar reads of the level's NPCs: how many were spawned, how many live, and each death.</summary>
public interface INpcProgress
{
    /// <summary>Raised after every NPC death, once the dead NPC counts as dead.</summary>
    event Action? NpcDead;

    /// <summary>The NPCs spawned for the current level.</summary>
    int AllSpawnCount { get; }

    /// <summary>The NPCs still alive.</summary>
    int GetLiveNpcsCount();
}
