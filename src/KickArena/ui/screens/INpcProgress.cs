namespace KickArena.UI.Screens;

/// <summary>What the progress bar reads of the level's NPCs: how many were spawned, how many live, whether they are still to come, and each death.</summary>
public interface INpcProgress
{
    /// <summary>Raised after every NPC death, once the dead NPC counts as dead.</summary>
    event Action? NpcDead;

    /// <summary>The NPCs spawned for the current level.</summary>
    int AllSpawnCount { get; }

    /// <summary>The NPCs still alive.</summary>
    int GetLiveNpcsCount();

    /// <summary>
    /// True while the level's NPCs are still to come: they are spawned a few frames after a level
    /// is built, continued or retried, and until then none is alive though none was killed.
    /// </summary>
    bool SpawnPending { get; }
}
