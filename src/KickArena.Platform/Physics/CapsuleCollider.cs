using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Platform.Physics;

/// <summary>A vertical capsule collider (its axis is the world's up axis).</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Centre of the capsule in the object's local space.</summary>
    [Authored]
    private Vector3 _center;

    /// <summary>Radius in local units, scaled by the larger of the object's x and z scale.</summary>
    [Authored]
    private float _radius = 0.5f;

    /// <summary>Total height, caps included, in local units scaled by the object's y scale.</summary>
    [Authored]
    private float _height = 2f;

    /// <summary>Centre of the capsule in the object's local space.</summary>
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

    /// <summary>Radius in local units, scaled by the larger of the object's x and z scale.</summary>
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

    /// <summary>Total height, caps included, in local units scaled by the object's y scale.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (_height != value)
            {
                _height = value;
                World?.ShapeChanged(this);
            }
        }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void ReadShape(out Vector3 a, out Vector3 b)
    {
        a = _center;
        b = new Vector3(_radius, _height, 0f);
    }
}
