using KickArena.Characters.Npc;

namespace KickArena.Characters.Player;

/// <summary>
/// The start parameter of an attack: the NPC to run at and kick. The steering behaviour keeps
/// one per player and sets its target, so an attack allocates nothing.
/// </summary>
public sealed class AttackPlayerInfo
{
    public AttackPlayerInfo(NpcPresenter target) => Target = target;

    /// <summary>The NPC attacked.</summary>
    public NpcPresenter Target { get; set; }
}
