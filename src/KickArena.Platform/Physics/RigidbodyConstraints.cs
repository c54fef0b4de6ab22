namespace KickArena.Platform.Physics;

/// <summary>
/// Per-axis freezes of a <see cref="Rigidbody"/>. The gameplay plane is x-z, so vertical motion
/// and tilt are never simulated whatever these say; the x and z position freezes and the yaw
/// (rotation about y) freeze are honoured. A body with every honoured freeze set does not move
/// at all but still collides.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Nothing frozen.</summary>
    None = 0,

    /// <summary>No motion along x.</summary>
    FreezePositionX = 1 << 1,

    /// <summary>No motion along y (always in force).</summary>
    FreezePositionY = 1 << 2,

    /// <summary>No motion along z.</summary>
    FreezePositionZ = 1 << 3,

    /// <summary>No turning about x (always in force).</summary>
    FreezeRotationX = 1 << 4,

    /// <summary>No turning about y (yaw).</summary>
    FreezeRotationY = 1 << 5,

    /// <summary>No turning about z (always in force).</summary>
    FreezeRotationZ = 1 << 6,

    /// <summary>No motion along any axis.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,

    /// <summary>No turning about any axis.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,

    /// <summary>Neither motion nor turning.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
