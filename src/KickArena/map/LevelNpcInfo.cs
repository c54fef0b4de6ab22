using KickArena.Characters;

namespace KickArena.Map;

/// <summary>One entry of a level's NPC population.</summary>
/// <param name="Npc">The kind of NPC.</param>
/// <param name="Count">How many NPCs of that kind the level spawns.</param>
public readonly record struct LevelNpcInfo(NpcType Npc, int Count);
