using System.Numerics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Physics;

/// <summary>
/// What a contact callback is told about the other side: its collider, that collider's rigid
/// body (none for a static collider), and where and how hard the two touched.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider collider, Rigidbody? rigidbody, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's rigid body, or none.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>A contact point in world space (on the floor plane's height of the contact).</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of the other body relative to this one as the step in which they touched began.</summary>
    public Vector3 RelativeVelocity { get; }
}
