namespace KickArena.Characters.Npc;

/// <summary>The per-NPC controllers a simple behaviour drives.</summary>
/// <param name="MovementController">Steers the body.</param>
/// <param name="AnimatorController">Sets the animator parameters.</param>
public readonly record struct ControllersContainer(NpcMovementController MovementController, NpcAnimatorController AnimatorController);
