using System.Diagnostics.CodeAnalysis;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Characters.Npc;

/// <summary>The table of each NPC kind's default behaviour: the one a new NPC starts in, and a landed one returns to.</summary>
public sealed class NpcDefaultBehaviourContainer : Component
{
    /// <summary>The kinds and their behaviours; the first entry of a kind counts.</summary>
    [Authored]
    public BehaviourContainer[] behaviourContainers = [];

    /// <summary>The default behaviour of the NPC's kind; false with none when the table lacks it.</summary>
    public bool TryGetDefaultBehaviour(NpcPresenter controllableObject, [NotNullWhen(true)] out BehaviourController<NpcPresenter>? behaviourController)
    {
        ArgumentNullException.ThrowIfNull(controllableObject);
        if (controllableObject.NpcInfo is { } info)
        {
            return TryGetDefaultBehaviour(info.NpcType, out behaviourController);
        }

        behaviourController = null;
        return false;
    }

    /// <summary>The default behaviour of a kind; false with none when the table lacks it.</summary>
    public bool TryGetDefaultBehaviour(NpcType type, [NotNullWhen(true)] out BehaviourController<NpcPresenter>? behaviourController)
    {
        for (var i = 0; i < behaviourContainers.Length; i++)
        {
            if (behaviourContainers[i].Type == type && behaviourContainers[i].Behaviour is { } behaviour)
            {
                behaviourController = behaviour;
                return true;
            }
        }

        behaviourController = null;
        return false;
    }

    /// <summary>One entry of the table.</summary>
    /// <param name="Type">The NPC kind.</param>
    /// <param name="Behaviour">Its default behaviour.</param>
    public readonly record struct BehaviourContainer(NpcType Type, BehaviourController<NpcPresenter>? Behaviour);
}
