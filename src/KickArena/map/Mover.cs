using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Navigation;
using KickArena.Platform.Scene;

namespace KickArena.Map;

/// <summary>A test aid: keeps steering a navigation agent toward a fixed point.</summary>
public sealed class Mover : Component
{
    /// <summary>Where the agent is sent, world coordinates.</summary>
    [Authored]
    public Vector3 target;

    /// <summary>The agent steered.</summary>
    [Authored]
    public NavMeshAgent? agent;

    /// <summary>Puts the agent (and the target) at <paramref name="position"/> at once.</summary>
    public void Warp(Vector3 position)
    {
        agent?.Warp(position);
        target = position;
    }

    protected override void Update() => agent?.SetDestination(target);
}
