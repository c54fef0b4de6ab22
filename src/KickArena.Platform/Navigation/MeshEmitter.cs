/*
 * Converts the build's polygons from whole-cell corners to build-frame floats and stores them in
 * the mesh data. Corners are converted first, because the polygon pass takes its bounds from the
 * converted values. Polygons keep their order and corner numbering, so source indices still hold
 * in the mesh.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Writes the polygons into the mesh: corners from lattice points to the build frame, and each
/// polygon's bounds, height and area (the bounds serve the index and the queries' quick
/// rejections).
/// </summary>
internal static class MeshEmitter
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WritePolygons(NavMeshData data, PolygonSet polygons, Heightfield hf)
    {
        var cs = hf.CellSize;
        var ox = hf.Origin.X;
        var oz = hf.Origin.Z;
        var source = polygons.Polygons;
        var lattice = polygons.Vertices;
        var n = source.Count;
        data.PolygonCount = n;
        var polys = data.Polys = NavMeshData.Room(data.Polys, n);
        var verts = data.Vertices = NavMeshData.Room(data.Vertices, lattice.Count);
        // The extra entry closes the last range: with corners stored back to back, polygon p runs
        // from starts[p] up to starts[p + 1].
        var starts = data.VertexStart = NavMeshData.Room(data.VertexStart, n + 1);
        for (var i = 0; i < lattice.Count; i++)
        {
            // The vector's Y carries z. With origin x -10 and cell size 0.25, lattice X 8 becomes
            // -8.
            verts[i] = new Vector2(ox + (lattice[i].X * cs), oz + (lattice[i].Z * cs));
        }

        for (var p = 0; p < n; p++)
        {
            var op = source[p];
            starts[p] = op.FirstVert;
            var minX = float.PositiveInfinity;
            var minZ = float.PositiveInfinity;
            var maxX = float.NegativeInfinity;
            var maxZ = float.NegativeInfinity;
            for (var i = 0; i < op.VertCount; i++)
            {
                var v = verts[op.FirstVert + i];
                minX = MathF.Min(minX, v.X);
                maxX = MathF.Max(maxX, v.X);
                minZ = MathF.Min(minZ, v.Y);
                maxZ = MathF.Max(maxZ, v.Y);
            }

            polys[p].MinX = minX;
            polys[p].MaxX = maxX;
            polys[p].MinZ = minZ;
            polys[p].MaxZ = maxZ;
            polys[p].Height = op.Height;
            polys[p].Area = op.Area;
            // Bits are only added here, so those already set in the data stay; area 2 adds 4.
            data.AreaBits |= 1 << op.Area;
        }

        starts[n] = lattice.Count;
    }
}
