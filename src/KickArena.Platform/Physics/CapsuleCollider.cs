using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Platform.Physics;

/// <summary>A vertical capsule collider (its axis is the world's up axis).</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Centre of the capsule in the object's local space.</summary>
    [Authored]
    public Vector3 Center;

    /// <summary>Radius in local units, scaled by the larger of the object's x and z scale.</summary>
    [Authored]
    public float Radius = 0.5f;

    /// <summary>Total height, caps included, in local units scaled by the object's y scale.</summary>
    [Authored]
    public float Height = 2f;

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void ReadShape(out Vector3 a, out Vector3 b)
    {
        a = Center;
        b = new Vector3(Radius, Height, 0f);
    }
}
