/*
 * Turns a centre, half sizes and a rotation into the centre-and-axes form that the box overlap
 * query tests solids against.
 */
using System.Numerics;

namespace KickArena.Platform.Physics;

/// <summary>A box in world space: centre, three unit axes and the half sizes along them.</summary>
internal readonly struct OrientedBox
{
    public OrientedBox(Vector3 center, Vector3 u0, Vector3 u1, Vector3 u2, Vector3 half)
    {
        Center = center;
        U0 = u0;
        U1 = u1;
        U2 = u2;
        Half = half;
    }

    public Vector3 Center { get; }

    public Vector3 U0 { get; }

    public Vector3 U1 { get; }

    public Vector3 U2 { get; }

    public Vector3 Half { get; }

    public static OrientedBox From(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        // Normalising a zero quaternion would give NaN axes, so OverlapBoxNonAlloc swaps near-zero
        // ones for identity first.
        var q = Quaternion.Normalize(rotation);
        // The sign of a half size does not change the box: (-1, 2, 3) is stored as (1, 2, 3).
        return new OrientedBox(
            center,
            Vector3.Transform(Vector3.UnitX, q),
            Vector3.Transform(Vector3.UnitY, q),
            Vector3.Transform(Vector3.UnitZ, q),
            Vector3.Abs(halfExtents));
    }
}
