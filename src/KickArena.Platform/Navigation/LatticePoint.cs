namespace KickArena.Platform.Navigation;

/// <summary>
/// A corner of the voxel grid, in whole cells of the build frame (x, z). The polygon step works
/// on these alone, so every geometric test it makes is exact.
/// </summary>
internal struct LatticePoint : IEquatable<LatticePoint>
{
    public int X;
    public int Z;

    public LatticePoint(int x, int z)
    {
        X = x;
        Z = z;
    }

    public readonly bool Equals(LatticePoint other) => X == other.X && Z == other.Z;

    public override readonly bool Equals(object? obj) => obj is LatticePoint p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(X, Z);
}
