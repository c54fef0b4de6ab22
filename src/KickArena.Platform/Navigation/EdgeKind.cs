namespace KickArena.Platform.Navigation;

/// <summary>What lies across an outline edge; kept as bytes beside the points they describe.</summary>
internal static class EdgeKind
{
    /// <summary>Nothing walkable lies across (a wall, a ledge, the cleared zone): the edge may be straightened.</summary>
    public const byte Soft = 0;

    /// <summary>Another region lies across: the edge is kept point for point, so both sides match.</summary>
    public const byte Hard = 1;

    /// <summary>The edge lies inside the region (a bridge to a hole, a cut between triangles).</summary>
    public const byte Inner = 2;
}
