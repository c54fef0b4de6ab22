using KickArena.Characters.Npc;

namespace KickArena.Characters.Player;

/// <summary>
/// The start parameter of an attack, handed over by value (see
/// <see cref="PlayerBehaviour{TInfo}.HandOvers"/>).
/// </summary>
/// <param name="Target">The NPC to run at and kick.</param>
public readonly record struct AttackPlayerInfo(NpcPresenter Target);
