using System.Numerics;

namespace KickArena.Platform.Navigation;

/// <summary>The result of a sampling query: the point found on the mesh and its area.</summary>
public struct NavMeshHit
{
    /// <summary>The point on the mesh, in world space.</summary>
    public Vector3 Position;

    /// <summary>The surface normal at that point.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the query point to <see cref="Position"/>, in world units.</summary>
    public float Distance;

    /// <summary>The area-mask bit of the polygon hit.</summary>
    public int Mask;

    /// <summary>True when a point was found.</summary>
    public bool Hit;
}
