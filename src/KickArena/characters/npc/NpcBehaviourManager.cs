using KickArena.Platform.Core;

namespace KickArena.Characters.Npc;

/// <summary>The behaviour manager of the NPCs: a new NPC starts in its kind's default behaviour.</summary>
public sealed class NpcBehaviourManager : BehaviourManager<NpcPresenter>
{
    /// <summary>The default behaviours by kind.</summary>
    [Authored]
    public NpcDefaultBehaviourContainer? defaultBehaviourContainer;

    /// <summary>The default behaviour of the NPC's kind. Content loading makes sure every kind a level names has one, so a missing one is a fault of the scene's making.</summary>
    public override BehaviourController<NpcPresenter> GetDefaultBehaviourController(NpcPresenter controllableObject)
    {
        ArgumentNullException.ThrowIfNull(controllableObject);
        if (defaultBehaviourContainer is { } table && table.TryGetDefaultBehaviour(controllableObject, out var behaviour))
        {
            return behaviour;
        }

        throw new KeyNotFoundException(
            $"No entity with npcType {controllableObject.NpcInfo?.NpcType.ToString() ?? "(none)"} in NpcDefaultBehaviourContainer");
    }
}
