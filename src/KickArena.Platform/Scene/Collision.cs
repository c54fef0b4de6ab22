using System.Numerics;

namespace KickArena.Platform.Scene;

/// <summary>
/// What a contact callback is told about the other side: its collider, that collider's rigid
/// body (none for a static collider), and where and how hard the two touched. The record lives
/// with <see cref="Component"/>, which declares the contact callbacks; the physics layer fills it
/// and adds <c>Collider</c> and <c>Rigidbody</c> to it (<c>using KickArena.Platform.Physics;</c>).
/// </summary>
public readonly struct Collision
{
    internal Collision(Component collider, Component? rigidbody, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        OtherCollider = collider;
        OtherRigidbody = rigidbody;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider, typed by the physics layer.</summary>
    internal Component OtherCollider { get; }

    /// <summary>The other collider's rigid body or none, typed by the physics layer.</summary>
    internal Component? OtherRigidbody { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => OtherCollider.SceneObject;

    /// <summary>A contact point in world space (on the floor plane's height of the contact).</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of the other body relative to this one as the step in which they touched began.</summary>
    public Vector3 RelativeVelocity { get; }
}
