using System.Numerics;
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.Physics;

/// <summary>
/// A collider's solid in world space. Boxes stand upright (they turn about y only, by
/// <see cref="Yaw"/>); spheres are round; capsules are vertical: a segment of half length
/// <see cref="HalfSegment"/> above and below the centre, swept by <see cref="Radius"/>.
/// </summary>
public readonly struct WorldShape
{
    internal WorldShape(ShapeKind kind, Vector3 center, float yaw, Vector3 halfExtents, float radius, float halfSegment)
    {
        Kind = kind;
        Center = center;
        Yaw = yaw;
        Cos = MathF.Cos(yaw);
        Sin = MathF.Sin(yaw);
        HalfExtents = halfExtents;
        Radius = radius;
        HalfSegment = halfSegment;
    }

    /// <summary>Which solid this is.</summary>
    public ShapeKind Kind { get; }

    /// <summary>Centre of the solid in world space.</summary>
    public Vector3 Center { get; }

    /// <summary>Yaw of a box in radians (positive turns +z toward +x); 0 for the round shapes.</summary>
    public float Yaw { get; }

    /// <summary>Box half sizes along its own x, y and z axes (zero for the round shapes).</summary>
    public Vector3 HalfExtents { get; }

    /// <summary>Radius of a sphere or capsule (zero for a box).</summary>
    public float Radius { get; }

    /// <summary>Half length of a capsule's inner vertical segment (zero for the other shapes).</summary>
    public float HalfSegment { get; }

    /// <summary>The box's own x axis in world space.</summary>
    public Vector3 AxisX => new(Cos, 0f, -Sin);

    /// <summary>The box's own z axis in world space.</summary>
    public Vector3 AxisZ => new(Sin, 0f, Cos);

    /// <summary>Lowest height of the solid.</summary>
    public float MinY => Center.Y - HalfHeight;

    /// <summary>Highest height of the solid.</summary>
    public float MaxY => Center.Y + HalfHeight;

    /// <summary>Half the solid's vertical extent.</summary>
    public float HalfHeight => Kind switch
    {
        ShapeKind.Box => HalfExtents.Y,
        ShapeKind.Sphere => Radius,
        _ => HalfSegment + Radius,
    };

    /// <summary>The world-space axis-aligned box around the solid.</summary>
    public Bounds Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Box:
                    var ex = (MathF.Abs(Cos) * HalfExtents.X) + (MathF.Abs(Sin) * HalfExtents.Z);
                    var ez = (MathF.Abs(Sin) * HalfExtents.X) + (MathF.Abs(Cos) * HalfExtents.Z);
                    return new Bounds(Center, new Vector3(ex, HalfExtents.Y, ez) * 2f);
                case ShapeKind.Sphere:
                    return new Bounds(Center, new Vector3(Radius * 2f));
                default:
                    return new Bounds(Center, new Vector3(Radius, HalfSegment + Radius, Radius) * 2f);
            }
        }
    }

    internal float Cos { get; }

    internal float Sin { get; }

    /// <summary>Distance from a point to the solid (0 inside or on it).</summary>
    public float DistanceTo(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                return ShapeMath.DistancePointUprightBox(p, Center, AxisX, AxisZ, HalfExtents);
            case ShapeKind.Sphere:
                return MathF.Max(0f, Vector3.Distance(p, Center) - Radius);
            default:
                return MathF.Max(0f, ShapeMath.DistancePointVerticalSegment(p, Center, HalfSegment) - Radius);
        }
    }
}
