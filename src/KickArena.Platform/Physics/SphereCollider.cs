using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Platform.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre of the sphere in the object's local space.</summary>
    [Authored]
    private Vector3 _center;

    /// <summary>Radius in local units, scaled by the object's largest scale axis.</summary>
    [Authored]
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                World?.ShapeChanged(this);
            }
        }
    }

    /// <summary>Radius in local units, scaled by the object's largest scale axis.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius != value)
            {
                _radius = value;
                World?.ShapeChanged(this);
            }
        }
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void ReadShape(out Vector3 a, out Vector3 b)
    {
        a = _center;
        b = new Vector3(_radius, 0f, 0f);
    }
}
