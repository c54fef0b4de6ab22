namespace KickArena.Platform.Navigation;

/// <summary>
/// The outlines of one region as loops of lattice points, each point beside the
/// <see cref="EdgeKind"/> of the edge from it to the next point of its loop. Loop l is
/// <see cref="Points"/>[<see cref="Starts"/>[l] .. <see cref="Starts"/>[l + 1]); the first is the
/// outer loop (counter-clockwise in x-z), the others holes (clockwise).
/// </summary>
internal sealed class RegionOutline
{
    public readonly List<LatticePoint> Points = new();
    public readonly List<byte> Kinds = new();

    /// <summary>Where each loop starts in <see cref="Points"/>, and one entry more: the end of the last.</summary>
    public readonly List<int> Starts = new();

    public int LoopCount => Starts.Count - 1;

    public void Clear()
    {
        Points.Clear();
        Kinds.Clear();
        Starts.Clear();
    }
}
