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

    // Polygons.
    internal float[] MinX = Array.Empty<float>();
    internal float[] MaxX = Array.Empty<float>();
    internal float[] MinZ = Array.Empty<float>();
    internal float[] MaxZ = Array.Empty<float>();
    internal float[] Height = Array.Empty<float>();
    internal byte[] Area = Array.Empty<byte>();
    internal int[] FirstLink = Array.Empty<int>();

    // Links: FirstLink[p] .. FirstLink[p + 1] - 1 belong to polygon p.
    internal int[] LinkTarget = Array.Empty<int>();
    internal Vector3[] LinkLeft = Array.Empty<Vector3>();
    internal Vector3[] LinkRight = Array.Empty<Vector3>();

    // Bucket grid over x-z: BucketStart[b] .. BucketStart[b + 1] - 1 index BucketItems.
    internal float GridMinX;
    internal float GridMinZ;
    internal float BucketSize;
    internal int GridWidth;
    internal int GridDepth;
    internal int[] BucketStart = Array.Empty<int>();
    internal int[] BucketItems = Array.Empty<int>();

    /// <summary>The area index of a polygon.</summary>
    public int GetArea(int polygon) => Area[polygon];

    /// <summary>The four corners of a polygon in the build frame, counter-clockwise seen from above.</summary>
    public void GetPolygonCorners(int polygon, Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        }

        var y = Height[polygon];
        corners[0] = new Vector3(MinX[polygon], y, MinZ[polygon]);
        corners[1] = new Vector3(MinX[polygon], y, MaxZ[polygon]);
        corners[2] = new Vector3(MaxX[polygon], y, MaxZ[polygon]);
        corners[3] = new Vector3(MaxX[polygon], y, MinZ[polygon]);
    }

    /// <summary>The point of polygon <paramref name="p"/> nearest to <paramref name="point"/> (build frame).</summary>
    internal Vector3 ClosestPoint(int p, Vector3 point) =>
        new(Math.Clamp(point.X, MinX[p], MaxX[p]), Height[p], Math.Clamp(point.Z, MinZ[p], MaxZ[p]));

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
                    if ((areaMask & (1 << Area[p])) == 0)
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
