using KickArena.Platform.Scene;

namespace KickArena.Platform.Physics;

/// <summary>The physics side of a contact record: the other collider and its rigid body.</summary>
public static class CollisionExtensions
{
    extension(in Collision collision)
    {
        /// <summary>The other collider.</summary>
        public Collider Collider => (Collider)collision.OtherCollider;

        /// <summary>The other collider's rigid body, or none.</summary>
        public Rigidbody? Rigidbody => (Rigidbody?)collision.OtherRigidbody;
    }
}
