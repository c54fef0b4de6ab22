using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Platform.Physics;

/// <summary>A vertical capsule collider (its axis is the world's up axis).</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius in local units, scaled by the larger of the object's x and z scale.</summary>
    [Authored]
    private float _radius = 0.5f;

    /// <summary>Total height, caps included, in local units scaled by the object's y scale.</summary>
    [Authored]
    private float _height = 2f;

    /// <summary>Radius in local units, scaled by the larger of the object's x and z scale.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    /// <summary>Total height, caps included, in local units scaled by the object's y scale.</summary>
    public float Height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void ReadShape(out Vector3 a, out Vector3 b)
    {
        a = Center;
        b = new Vector3(_radius, _height, 0f);
    }
}
