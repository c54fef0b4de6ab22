using System.Numerics;
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.Navigation;

/// <summary>
/// A built navigation mesh: convex polygons (axis-aligned rectangles in the build frame's x-z
/// plane, each at one height) joined by portals along their shared edges, with a bucket grid for
/// nearest-polygon lookups. Immutable once built; add it to the navigation system to query it.
/// </summary>
public sealed class NavMeshData
{
    internal NavMeshData(NavMeshBuildSettings settings, Bounds sourceBounds, Vector3 position, Quaternion rotation)
    {
        BuildSettings = settings;
        SourceBounds = sourceBounds;
        Position = position;
        Rotation = rotation;
    }

    /// <summary>The settings the mesh was built with.</summary>
    public NavMeshBuildSettings BuildSettings { get; }

    /// <summary>The agent type the mesh serves.</summary>
    public int AgentTypeId => BuildSettings.AgentTypeId;

    /// <summary>The box the geometry was gathered in, in the build frame.</summary>
    public Bounds SourceBounds { get; }

    /// <summary>Where the build frame was in the world at build time.</summary>
    public Vector3 Position { get; }

    /// <summary>How the build frame was turned at build time.</summary>
    public Quaternion Rotation { get; }

    /// <summary>The number of polygons.</summary>
    public int PolygonCount { get; internal set; }

    /// <summary>The number of portals (each shared edge counts once per side).</summary>
    public int LinkCount { get; internal set; }

    /// <summary>The voxel width the mesh was built at.</summary>
    public float VoxelSize { get; internal set; }

    /// <summary>One record a polygon and one a portal, so the search touches one cache line per node and per edge.</summary>
    internal Poly[] Polys = Array.Empty<Poly>();

    /// <summary>The mask bits of the areas the polygons have.</summary>
    internal int AreaBits;
    internal Link[] Links = Array.Empty<Link>();

    internal struct Poly
    {
        public float MinX;
        public float MaxX;
        public float MinZ;
        public float MaxZ;
        public float Height;

        /// <summary>Links FirstLink .. LinkEnd - 1 leave this polygon.</summary>
        public int FirstLink;
        public int LinkEnd;
        public byte Area;
    }

    internal struct Link
    {
        /// <summary>The end on the left as seen when crossing the shared edge.</summary>
        public Vector3 Left;
        public Vector3 Right;
        public int Target;

        /// <summary>The area of the polygon across, so the search can skip it without reading that polygon.</summary>
        public byte TargetArea;
    }

    // Bucket grid over x-z: BucketStart[b] .. BucketStart[b + 1] - 1 index BucketItems.
    internal float GridMinX;
    internal float GridMinZ;
    internal float BucketSize;
    internal int GridWidth;
    internal int GridDepth;
    internal int[] BucketStart = Array.Empty<int>();
    internal int[] BucketItems = Array.Empty<int>();

    /// <summary>The area index of a polygon.</summary>
    public int GetArea(int polygon) => Polys[polygon].Area;

    /// <summary>The four corners of a polygon in the build frame, counter-clockwise seen from above.</summary>
    public void GetPolygonCorners(int polygon, Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        }

        ref readonly var p = ref Polys[polygon];
        corners[0] = new Vector3(p.MinX, p.Height, p.MinZ);
        corners[1] = new Vector3(p.MinX, p.Height, p.MaxZ);
        corners[2] = new Vector3(p.MaxX, p.Height, p.MaxZ);
        corners[3] = new Vector3(p.MaxX, p.Height, p.MinZ);
    }

    /// <summary>The point of polygon <paramref name="p"/> nearest to <paramref name="point"/> (build frame).</summary>
    internal Vector3 ClosestPoint(int p, Vector3 point)
    {
        ref readonly var poly = ref Polys[p];
        return new Vector3(Math.Clamp(point.X, poly.MinX, poly.MaxX), poly.Height, Math.Clamp(point.Z, poly.MinZ, poly.MaxZ));
    }

    /// <summary>The polygon nearest to a point within a distance, or -1.</summary>
    internal int FindNearest(Vector3 point, float maxDistance, int areaMask, float maxVertical, out Vector3 nearest, out float distance)
    {
        nearest = default;
        distance = float.PositiveInfinity;
        if (PolygonCount == 0 || !(maxDistance >= 0f))
        {
            return -1;
        }

        var bx0 = Math.Max(0, (int)MathF.Floor((point.X - maxDistance - GridMinX) / BucketSize));
        var bx1 = Math.Min(GridWidth - 1, (int)MathF.Floor((point.X + maxDistance - GridMinX) / BucketSize));
        var bz0 = Math.Max(0, (int)MathF.Floor((point.Z - maxDistance - GridMinZ) / BucketSize));
        var bz1 = Math.Min(GridDepth - 1, (int)MathF.Floor((point.Z + maxDistance - GridMinZ) / BucketSize));
        var best = -1;
        var bestSq = maxDistance * maxDistance;
        if (float.IsPositiveInfinity(bestSq))
        {
            bestSq = float.MaxValue;
        }

        for (var bz = bz0; bz <= bz1; bz++)
        {
            for (var bx = bx0; bx <= bx1; bx++)
            {
                var b = (bz * GridWidth) + bx;
                for (var i = BucketStart[b]; i < BucketStart[b + 1]; i++)
                {
                    var p = BucketItems[i];
                    if ((areaMask & (1 << Polys[p].Area)) == 0)
                    {
                        continue;
                    }

                    var q = ClosestPoint(p, point);
                    if (MathF.Abs(q.Y - point.Y) > maxVertical)
                    {
                        continue;
                    }

                    var sq = Vector3.DistanceSquared(q, point);
                    if (sq <= bestSq && (best == -1 || sq < bestSq || p < best))
                    {
                        best = p;
                        bestSq = sq;
                        nearest = q;
                    }
                }
            }
        }

        if (best >= 0)
        {
            distance = MathF.Sqrt(bestSq);
        }

        return best;
    }
}
