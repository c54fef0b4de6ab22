using System.Numerics;

namespace KickArena.Content;

/// <summary>
/// The size of each obstacle kind at unit scale. The templates are built to these sizes and the
/// loader checks placements against them, so the two cannot drift apart.
/// </summary>
public static class ObstacleShapes
{
    /// <summary>How far every colliding piece must stay inside its tile, world units: it keeps a walkway along every tile edge.</summary>
    public const float EdgeMargin = 1.5f;

    /// <summary>The kind's size at unit scale: X along x, Y up, Z along z, world units.</summary>
    public static Vector3 Size(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Crate => new Vector3(1.6f, 1.6f, 1.6f),
        ObstacleKind.Barrel => new Vector3(1.0f, 1.2f, 1.0f),
        ObstacleKind.Bench => new Vector3(3.0f, 0.9f, 0.8f),
        ObstacleKind.LowWall => new Vector3(4.0f, 1.0f, 0.6f),
        ObstacleKind.Planter => new Vector3(2.0f, 1.6f, 2.0f),
        ObstacleKind.Car => new Vector3(2.0f, 1.5f, 4.2f),
        ObstacleKind.Bollard => new Vector3(0.5f, 1.0f, 0.5f),
        ObstacleKind.Paving => new Vector3(8.0f, 0.02f, 8.0f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown obstacle kind."),
    };

    /// <summary>Whether the kind has a collider (decorations do not).</summary>
    public static bool Collides(ObstacleKind kind) => kind != ObstacleKind.Paving;

    /// <summary>The half-extents along x and z of a kind's footprint turned by <paramref name="yaw"/> degrees and scaled.</summary>
    public static Vector2 HalfFootprint(ObstacleKind kind, float yaw, Vector3 scale)
    {
        var size = Size(kind);
        var fx = size.X * scale.X * 0.5f;
        var fz = size.Z * scale.Z * 0.5f;
        var rad = yaw * (MathF.PI / 180f);
        var c = MathF.Abs(MathF.Cos(rad));
        var s = MathF.Abs(MathF.Sin(rad));
        return new Vector2((c * fx) + (s * fz), (s * fx) + (c * fz));
    }
}
