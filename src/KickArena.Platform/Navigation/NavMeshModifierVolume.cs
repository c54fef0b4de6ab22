using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Navigation;

/// <summary>
/// A box in its object's space whose enclosed surfaces get an area in the navigation build
/// (not walkable cuts them out). It reaches the build as a modifier-box source the caller
/// appends from the enabled volumes (<see cref="NavigationSystem.ActiveModifierVolumes"/>).
/// </summary>
public sealed class NavMeshModifierVolume : Component
{
    /// <summary>Centre of the box in the object's local space.</summary>
    [Authored]
    public Vector3 Center;

    /// <summary>Size of the box in the object's local space, before the object's scale.</summary>
    [Authored]
    public Vector3 Size = Vector3.One;

    /// <summary>The area index (0 to 31) the enclosed surfaces get.</summary>
    [Authored]
    public int Area;

    /// <summary>The agent types affected; -1 in the list stands for every type.</summary>
    [Authored]
    public int[] AffectedAgents = { -1 };

    /// <summary>True when the volume applies to meshes built for <paramref name="agentTypeId"/>.</summary>
    public bool AffectsAgentType(int agentTypeId) => AgentTypes.Affects(AffectedAgents, agentTypeId);

    protected internal override void OnEnable() => Engine.Navigation.Register(this);

    protected internal override void OnDisable() => Engine.Navigation.Unregister(this);
}
