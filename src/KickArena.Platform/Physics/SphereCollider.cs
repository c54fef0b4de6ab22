using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Platform.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre of the sphere in the object's local space.</summary>
    [Authored]
    public Vector3 Center;

    /// <summary>Radius in local units, scaled by the object's largest scale axis.</summary>
    [Authored]
    public float Radius = 0.5f;

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void ReadShape(out Vector3 a, out Vector3 b)
    {
        a = Center;
        b = new Vector3(Radius, 0f, 0f);
    }
}
