using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Marks an object as an obstacle to navigation that is not part of the static level (a crate
/// that may be pushed, a door). Builds can leave such objects' own geometry out (the ignore
/// obstacle sources setting of the map's build); a carving obstacle instead cuts its footprint
/// out of every mesh built while it is enabled, with the agent's radius kept clear around it.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    /// <summary>The footprint's shape.</summary>
    [Authored]
    public NavMeshObstacleShape Shape = NavMeshObstacleShape.Box;

    /// <summary>Centre of the footprint in the object's local space.</summary>
    [Authored]
    public Vector3 Center;

    /// <summary>Size of the box footprint in local units, before the object's scale.</summary>
    [Authored]
    public Vector3 Size = Vector3.One;

    /// <summary>Radius of the capsule footprint in local units, scaled by the larger of the object's x and z scale.</summary>
    [Authored]
    public float Radius = 0.5f;

    /// <summary>Height of the capsule footprint in local units, scaled by the object's y scale.</summary>
    [Authored]
    public float Height = 2f;

    /// <summary>Cut the footprint out of the meshes built while the obstacle is enabled.</summary>
    [Authored]
    public bool Carving;
}
