using System.Numerics;
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.Navigation;

/// <summary>
/// A built navigation mesh: convex polygons in the build frame's x-z plane (each at one height, at
/// most <see cref="MaxPolygonVertices"/> corners) joined by portals along their shared edges, with
/// a bucket grid for nearest-polygon lookups. Immutable while active; add it to the navigation
/// system to query it. Data no longer active can be handed back to a build, which writes the new
/// mesh into it and keeps its arrays where they are large enough (a level's arena rebuilt without
/// allocating).
/// </summary>
public sealed class NavMeshData
{
    /// <summary>The most corners a polygon has.</summary>
    public const int MaxPolygonVertices = 12;

    internal NavMeshData(NavMeshBuildSettings settings, Bounds sourceBounds, Vector3 position, Quaternion rotation)
    {
        Reset(settings, sourceBounds, position, rotation);
    }

    /// <summary>The settings the mesh was built with.</summary>
    public NavMeshBuildSettings BuildSettings { get; private set; }

    /// <summary>The agent type the mesh serves.</summary>
    public int AgentTypeId => BuildSettings.AgentTypeId;

    /// <summary>The box the geometry was gathered in, in the build frame.</summary>
    public Bounds SourceBounds { get; private set; }

    /// <summary>Where the build frame was in the world at build time.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>How the build frame was turned at build time.</summary>
    public Quaternion Rotation { get; private set; }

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

    /// <summary>
    /// The corners (x, z) of every polygon, counter-clockwise in x-z (Cross(a, b, c) &gt; 0 turns left):
    /// polygon p has Vertices[VertexStart[p] .. VertexStart[p + 1] - 1].
    /// </summary>
    internal Vector2[] Vertices = Array.Empty<Vector2>();
    internal int[] VertexStart = new int[1];

    internal struct Poly
    {
        // The polygon's bounds in x-z; its corners are in Vertices.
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

    /// <summary>Starts the data over for a new build; the arrays stay, to be reused where they are large enough.</summary>
    internal void Reset(NavMeshBuildSettings settings, Bounds sourceBounds, Vector3 position, Quaternion rotation)
    {
        BuildSettings = settings;
        SourceBounds = sourceBounds;
        Position = position;
        Rotation = rotation;
        PolygonCount = 0;
        LinkCount = 0;
        AreaBits = 0;
    }

    /// <summary>
    /// <paramref name="array"/> when it holds at least <paramref name="count"/> items, otherwise a
    /// new one with a quarter more room, so a rebuild of a slightly larger mesh does not grow it again.
    /// </summary>
    internal static T[] Room<T>(T[] array, int count) =>
        array.Length >= count ? array : new T[count + (count / 4)];

    /// <summary>The area index of a polygon.</summary>
    public int GetArea(int polygon) => Polys[polygon].Area;

    /// <summary>The number of corners of a polygon (3 to <see cref="MaxPolygonVertices"/>).</summary>
    public int GetPolygonVertexCount(int polygon)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(polygon);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(polygon, PolygonCount);
        return VertexStart[polygon + 1] - VertexStart[polygon];
    }

    /// <summary>
    /// Writes the corners of a polygon in the build frame, at its height, and returns how many
    /// there are. They go round the polygon clockwise when x points right and z up (for a
    /// rectangle: min x min z, min x max z, max x max z, max x min z).
    /// </summary>
    public int GetPolygonCorners(int polygon, Span<Vector3> corners)
    {
        var count = GetPolygonVertexCount(polygon);
        if (corners.Length < count)
        {
            throw new ArgumentException($"Room for {count} corners is needed.", nameof(corners));
        }

        var first = VertexStart[polygon];
        var y = Polys[polygon].Height;
        for (var i = 0; i < count; i++)
        {
            // Stored counter-clockwise: hand them out from the first corner backwards.
            var v = Vertices[first + ((count - i) % count)];
            corners[i] = new Vector3(v.X, y, v.Y);
        }

        return count;
    }

    /// <summary>The point of polygon <paramref name="p"/> nearest to <paramref name="point"/> (build frame).</summary>
    internal Vector3 ClosestPoint(int p, Vector3 point)
    {
        var first = VertexStart[p];
        var count = VertexStart[p + 1] - first;
        var y = Polys[p].Height;
        var px = point.X;
        var pz = point.Z;

        // Inside every edge (on their left): the point itself.
        var inside = true;
        var a = Vertices[first + count - 1];
        for (var i = 0; i < count; i++)
        {
            var b = Vertices[first + i];
            if (((b.X - a.X) * (pz - a.Y)) - ((b.Y - a.Y) * (px - a.X)) < 0f)
            {
                inside = false;
                break;
            }

            a = b;
        }

        if (inside)
        {
            return point with { Y = y };
        }

        // Outside: the nearest point of the whole outline. Taking only the edges the point is
        // outside of goes wrong along a run of collinear corners, where rounding can put a point
        // on one edge a hair outside its neighbour and hand back that neighbour's far end.
        var bestSq = float.PositiveInfinity;
        var bestX = px;
        var bestZ = pz;
        a = Vertices[first + count - 1];
        for (var i = 0; i < count; i++)
        {
            var b = Vertices[first + i];
            var ex = b.X - a.X;
            var ez = b.Y - a.Y;
            var len = (ex * ex) + (ez * ez);
            var t = len > 0f ? (((px - a.X) * ex) + ((pz - a.Y) * ez)) / len : 0f;
            t = t < 0f ? 0f : t > 1f ? 1f : t;
            var qx = a.X + (ex * t);
            var qz = a.Y + (ez * t);
            var sq = ((px - qx) * (px - qx)) + ((pz - qz) * (pz - qz));
            if (sq < bestSq)
            {
                bestSq = sq;
                bestX = qx;
                bestZ = qz;
            }

            a = b;
        }

        return new Vector3(bestX, y, bestZ);
    }

    /// <summary>
    /// The polygon nearest to a point within a distance, or -1 (the lowest index among equals).
    /// The buckets are visited in rings around the point's own, and a bucket is only looked into
    /// while it could hold something nearer than the best so far, so a point on the mesh is
    /// usually answered from one bucket.
    /// </summary>
    internal int FindNearest(Vector3 point, float maxDistance, int areaMask, float maxVertical, out Vector3 nearest, out float distance)
    {
        nearest = default;
        distance = float.PositiveInfinity;
        if (PolygonCount == 0 || !(maxDistance >= 0f))
        {
            return -1;
        }

        var best = -1;
        var bestSq = maxDistance * maxDistance;
        if (float.IsPositiveInfinity(bestSq))
        {
            bestSq = float.MaxValue;
        }

        var size = BucketSize;
        var cx = Math.Clamp((int)MathF.Floor((point.X - GridMinX) / size), 0, GridWidth - 1);
        var cz = Math.Clamp((int)MathF.Floor((point.Z - GridMinZ) / size), 0, GridDepth - 1);
        var rings = Math.Max(GridWidth, GridDepth);
        for (var ring = 0; ring < rings; ring++)
        {
            // Every bucket of this ring lies at least ring - 1 buckets from the point (also when
            // the point is off the grid and its bucket was clamped to the edge).
            var reach = (ring - 1) * size;
            if (ring > 1 && reach * reach > bestSq)
            {
                break;
            }

            var bz0 = Math.Max(0, cz - ring);
            var bz1 = Math.Min(GridDepth - 1, cz + ring);
            for (var bz = bz0; bz <= bz1; bz++)
            {
                // Inner rows of the ring have only their two end buckets in it.
                var edgeRow = bz == cz - ring || bz == cz + ring;
                var step = edgeRow ? 1 : 2 * ring;
                for (var bx = cx - ring; bx <= cx + ring; bx += step)
                {
                    if (bx < 0 || bx >= GridWidth)
                    {
                        continue;
                    }

                    var dx = MathF.Max(0f, MathF.Max(GridMinX + (bx * size) - point.X, point.X - (GridMinX + ((bx + 1) * size))));
                    var dz = MathF.Max(0f, MathF.Max(GridMinZ + (bz * size) - point.Z, point.Z - (GridMinZ + ((bz + 1) * size))));
                    if ((dx * dx) + (dz * dz) <= bestSq)
                    {
                        var b = (bz * GridWidth) + bx;
                        ScanBucket(b, point, areaMask, maxVertical, ref best, ref bestSq, ref nearest);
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

    private void ScanBucket(int b, Vector3 point, int areaMask, float maxVertical, ref int best, ref float bestSq, ref Vector3 nearest)
    {
        for (var i = BucketStart[b]; i < BucketStart[b + 1]; i++)
        {
            var p = BucketItems[i];
            ref readonly var poly = ref Polys[p];
            if ((areaMask & (1 << poly.Area)) == 0)
            {
                continue;
            }

            // The bounds are no farther than the polygon: skip what cannot beat the best.
            var bx = MathF.Max(0f, MathF.Max(poly.MinX - point.X, point.X - poly.MaxX));
            var bz = MathF.Max(0f, MathF.Max(poly.MinZ - point.Z, point.Z - poly.MaxZ));
            var by = poly.Height - point.Y;
            if ((bx * bx) + (by * by) + (bz * bz) > bestSq)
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
