namespace KickArena.Platform.Rendering;

/// <summary>
/// The shape a <see cref="MeshRenderer"/> draws, in unit size before the object's scale: a box of
/// 1 × 1 × 1, a sphere of diameter 1, a cylinder of diameter 1 and height 1 along y, a capsule
/// of diameter 1 and height 2 along y, a plane of 1 × 1 in x-z facing +y; or the mesh of the
/// object's mesh filter. All are centred on the object's origin.
/// </summary>
public enum PrimitiveKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Mesh,
}
