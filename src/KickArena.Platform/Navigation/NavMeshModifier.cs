using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Changes how the navigation build treats its object and everything under it: gives their
/// surfaces another area, or leaves them out. The build sees it through the markups the caller
/// makes from the enabled modifiers (<see cref="NavigationSystem.ActiveModifiers"/>).
/// </summary>
public sealed class NavMeshModifier : Component
{
    /// <summary>Give the surfaces <see cref="Area"/> instead of the build's default area.</summary>
    [Authored]
    public bool OverrideArea;

    /// <summary>The area index (0 to 31) used when <see cref="OverrideArea"/> is set.</summary>
    [Authored]
    public int Area;

    /// <summary>Leave the object and its descendants out of the build.</summary>
    [Authored]
    public bool IgnoreFromBuild;

    /// <summary>The agent types affected; -1 in the list stands for every type.</summary>
    [Authored]
    public int[] AffectedAgents = { -1 };

    /// <summary>True when the modifier applies to meshes built for <paramref name="agentTypeId"/>.</summary>
    public bool AffectsAgentType(int agentTypeId) => AgentTypes.Affects(AffectedAgents, agentTypeId);

    protected internal override void OnEnable() => Engine.Navigation.Register(this);

    protected internal override void OnDisable() => Engine.Navigation.Unregister(this);
}
