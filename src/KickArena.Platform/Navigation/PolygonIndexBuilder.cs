using System.Runtime.CompilerServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Builds the mesh's bucket grid over the polygons' bounds (about four polygons per bucket),
/// which answers "which polygons lie near this point" for the nearest-point queries.
/// </summary>
internal static class PolygonIndexBuilder
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Build(NavMeshData data)
    {
        var n = data.PolygonCount;
        var minX = float.PositiveInfinity;
        var minZ = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxZ = float.NegativeInfinity;
        for (var p = 0; p < n; p++)
        {
            minX = MathF.Min(minX, data.Polys[p].MinX);
            minZ = MathF.Min(minZ, data.Polys[p].MinZ);
            maxX = MathF.Max(maxX, data.Polys[p].MaxX);
            maxZ = MathF.Max(maxZ, data.Polys[p].MaxZ);
        }

        if (n == 0)
        {
            minX = minZ = 0f;
            maxX = maxZ = 1f;
        }

        // About four polygons per bucket on average keeps lookups short without a huge grid.
        var areaTotal = MathF.Max(1e-6f, (maxX - minX) * (maxZ - minZ));
        var bucket = MathF.Max(data.VoxelSize * 4f, MathF.Sqrt(areaTotal * 4f / Math.Max(1, n)));
        var gw = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / bucket));
        var gd = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / bucket));
        data.GridMinX = minX;
        data.GridMinZ = minZ;
        data.BucketSize = bucket;
        data.GridWidth = gw;
        data.GridDepth = gd;
        var buckets = gw * gd;
        var start = data.BucketStart = NavMeshData.Room(data.BucketStart, (2 * buckets) + 1);
        Array.Clear(start, 0, buckets + 1);

        // Two passes: count the polygons of each bucket, then place them. The second half of
        // the start array keeps each bucket's fill point meanwhile.
        for (var pass = 0; pass < 2; pass++)
        {
            int[]? items = null;
            if (pass == 1)
            {
                items = data.BucketItems = NavMeshData.Room(data.BucketItems, start[buckets]);
                Array.Copy(start, 0, start, buckets + 1, buckets);
            }

            for (var p = 0; p < n; p++)
            {
                var bx0 = Math.Clamp((int)MathF.Floor((data.Polys[p].MinX - minX) / bucket), 0, gw - 1);
                var bx1 = Math.Clamp((int)MathF.Floor((data.Polys[p].MaxX - minX) / bucket), 0, gw - 1);
                var bz0 = Math.Clamp((int)MathF.Floor((data.Polys[p].MinZ - minZ) / bucket), 0, gd - 1);
                var bz1 = Math.Clamp((int)MathF.Floor((data.Polys[p].MaxZ - minZ) / bucket), 0, gd - 1);
                for (var bz = bz0; bz <= bz1; bz++)
                {
                    for (var bx = bx0; bx <= bx1; bx++)
                    {
                        var b = (bz * gw) + bx;
                        if (items is null)
                        {
                            start[b + 1]++;
                        }
                        else
                        {
                            items[start[buckets + 1 + b]++] = p;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (var b = 0; b < buckets; b++)
                {
                    start[b + 1] += start[b];
                }
            }
        }
    }
}
