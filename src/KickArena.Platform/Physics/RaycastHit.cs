using System.Numerics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Physics;

/// <summary>One place where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Rigidbody? rigidbody, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider struck (none only in a default record).</summary>
    public Collider? Collider { get; }

    /// <summary>The struck collider's rigid body, or none for a static collider.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The struck collider's object.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;

    /// <summary>Where the ray entered the collider, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The outward unit normal of the surface at <see cref="Point"/>.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>, in world units.</summary>
    public float Distance { get; }
}
