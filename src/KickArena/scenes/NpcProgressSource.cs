using KickArena.Characters.Npc;
using KickArena.UI.Screens;

namespace KickArena.Scenes;

/// <summary>What the progress bar reads of the NPC manager: how many spawned, how many live, and each death.</summary>
public sealed class NpcProgressSource(NpcManager npcs) : INpcProgress
{
    public event Action? NpcDead
    {
        add => npcs.NpcDead += value;
        remove => npcs.NpcDead -= value;
    }

    public int AllSpawnCount => npcs.AllSpawnCount;

    public int GetLiveNpcsCount() => npcs.GetLiveNpcsCount();

    public bool SpawnPending => npcs.SpawnPending;
}
