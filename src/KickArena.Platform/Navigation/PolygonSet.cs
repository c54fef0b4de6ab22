namespace KickArena.Platform.Navigation;

/// <summary>
/// The polygons cut so far in one build, over lattice points, with the portals between pieces of
/// one region and, per region, whether it was cut from its outline or covered with rectangles.
/// A region whose cut fails is rolled back to a <see cref="Mark"/> before its rectangles go in.
/// </summary>
internal sealed class PolygonSet
{
    public readonly List<Polygon> Polygons = new();

    /// <summary>The corners of every polygon, counter-clockwise in x-z.</summary>
    public readonly List<LatticePoint> Vertices = new();
    public readonly List<InnerPortal> InnerPortals = new();

    /// <summary>Per region: true when it was cut from its outline, false when covered with rectangles.</summary>
    public readonly List<bool> RegionTriangulated = new();

    public struct Polygon
    {
        public int FirstVert;
        public int VertCount;
        public int Region;
        public byte Area;
        public float Height;
    }

    /// <summary>A portal inside a region, seen from <c>From</c>: its edge runs from <c>Right</c> to <c>Left</c> counter-clockwise.</summary>
    public struct InnerPortal
    {
        public int From;
        public int To;
        public LatticePoint Right;
        public LatticePoint Left;
    }

    /// <summary>How much of each list a region's attempt may have to give back.</summary>
    public readonly record struct Mark(int Polygons, int Vertices, int InnerPortals);

    public int RegionCount => RegionTriangulated.Count;

    public void Clear()
    {
        Polygons.Clear();
        Vertices.Clear();
        InnerPortals.Clear();
        RegionTriangulated.Clear();
    }

    public Mark Save() => new(Polygons.Count, Vertices.Count, InnerPortals.Count);

    /// <summary>Removes whatever was added since <paramref name="mark"/> was saved.</summary>
    public void Rollback(Mark mark)
    {
        Polygons.RemoveRange(mark.Polygons, Polygons.Count - mark.Polygons);
        Vertices.RemoveRange(mark.Vertices, Vertices.Count - mark.Vertices);
        InnerPortals.RemoveRange(mark.InnerPortals, InnerPortals.Count - mark.InnerPortals);
    }
}
