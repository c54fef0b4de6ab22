using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Platform.Physics;

/// <summary>
/// A box collider in its object's space. It stands upright: it turns with its object's yaw,
/// and a tilt of the object is not followed.
/// </summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Size of the box in the object's local space, before the object's scale.</summary>
    [Authored]
    private Vector3 _size = Vector3.One;

    /// <summary>Size of the box in the object's local space, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void ReadShape(out Vector3 a, out Vector3 b)
    {
        a = Center;
        b = _size;
    }
}
