using KickArena.Characters.Npc;

namespace KickArena.Characters.Player;

/// <summary>The start parameter of an attack: the NPC to run at and kick.</summary>
/// <param name="Target">The NPC attacked.</param>
public sealed record AttackPlayerInfo(NpcPresenter Target);
