namespace KickArena.Platform.Physics;

/// <summary>The three collider solids the physics layer knows.</summary>
public enum ShapeKind
{
    /// <summary>An upright box (it turns about the vertical axis only).</summary>
    Box,

    /// <summary>A sphere.</summary>
    Sphere,

    /// <summary>A vertical capsule.</summary>
    Capsule,
}
