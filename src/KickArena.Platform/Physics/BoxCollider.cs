using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Platform.Physics;

/// <summary>A box collider, axis-aligned in its object's space.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre of the box in the object's local space.</summary>
    [Authored]
    public Vector3 Center;

    /// <summary>Size of the box in the object's local space, before the object's scale.</summary>
    [Authored]
    public Vector3 Size = Vector3.One;
}
