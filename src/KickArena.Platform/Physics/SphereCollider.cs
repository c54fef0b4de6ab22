using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Platform.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units, scaled by the object's largest scale axis.</summary>
    [Authored]
    private float _radius = 0.5f;

    /// <summary>Radius in local units, scaled by the object's largest scale axis.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void ReadShape(out Vector3 a, out Vector3 b)
    {
        a = Center;
        b = new Vector3(_radius, 0f, 0f);
    }
}
