using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;

namespace KickArena.Platform.Tests.Navigation;

/// <summary>
/// The polygon step on small random levels (fixed seeds): boxes on and off the grid, turned and
/// tilted boxes (ramps), balls, posts, low decks and high stages, not-walkable volumes, a floor
/// above the floor, small tiles and turned build frames. Whatever the geometry, the build ends,
/// its polygons are convex with 3 to 12 corners, every portal has its twin, no blocked cell is
/// covered, at most a voxel is given up along edges, and any two points of one connected piece
/// of floor are joined by a complete path; for other agents too, and beside regions covered
/// with rectangles.
/// </summary>
public sealed class PolygonFuzzTests
{
    private sealed class Level
    {
        public readonly List<NavMeshBuildSource> Sources = new();

        // Footprints (build frame, x-z) where two levels may share a column (a short agent walks
        // under a ball or the high end of a ramp too): kept out of the path check.
        public readonly List<(float MinX, float MinZ, float MaxX, float MaxZ)> Stacked = new();

        public void Stack(Vector3 centre, float reach) => Stacked.Add((centre.X - reach, centre.Z - reach, centre.X + reach, centre.Z + reach));
    }

    private static Matrix4x4 Place(Vector3 centre, float yawDegrees, float pitchDegrees = 0f) =>
        Matrix4x4.CreateRotationX(pitchDegrees * MathF.PI / 180f) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre);

    private static NavMeshBuildSource Shape(NavMeshBuildSourceShape shape, Matrix4x4 local, Vector3 size, int area = NavMeshArea.Walkable) =>
        new() { Shape = shape, Transform = local, Size = size, Area = area };

    private static float Pick(Random r, float min, float max) => min + (r.NextSingle() * (max - min));

    /// <summary>A random level in the build frame: a floor of w × d units and a handful of things on it.</summary>
    private static Level MakeLevel(Random r, float w, float d)
    {
        var level = new Level();
        level.Sources.Add(Shape(NavMeshBuildSourceShape.Box, Place(new Vector3(w * 0.5f, -0.5f, d * 0.5f), 0f), new Vector3(w, 1f, d)));
        var things = r.Next(3, 11);
        for (var i = 0; i < things; i++)
        {
            var c = new Vector3(Pick(r, 0f, w), 0f, Pick(r, 0f, d));
            if (r.Next(3) == 0)
            {
                // On the quarter-unit grid, so edges fall on cell edges.
                c = new Vector3(MathF.Round(c.X * 4f) / 4f, 0f, MathF.Round(c.Z * 4f) / 4f);
            }

            var yaw = r.Next(2) == 0 ? 0f : Pick(r, 0f, 90f);
            switch (r.Next(9))
            {
                case 0:
                case 1:
                    {
                        var size = new Vector3(Pick(r, 0.2f, 3f), Pick(r, 0.5f, 2.5f), Pick(r, 0.2f, 3f));
                        level.Sources.Add(Shape(NavMeshBuildSourceShape.Box, Place(c with { Y = size.Y * 0.5f }, yaw), size));
                        break;
                    }

                case 2:
                    {
                        var diameter = Pick(r, 0.3f, 2.5f);
                        level.Sources.Add(Shape(NavMeshBuildSourceShape.Sphere, Place(c with { Y = Pick(r, 0f, diameter * 0.5f) }, 0f), new Vector3(diameter)));
                        level.Stack(c, (diameter * 0.5f) + 1f);
                        break;
                    }

                case 3:
                    {
                        var diameter = Pick(r, 0.2f, 1.5f);
                        level.Sources.Add(Shape(NavMeshBuildSourceShape.Capsule, Place(c with { Y = 1f }, 0f), new Vector3(diameter, 2f, diameter)));
                        break;
                    }

                case 4:
                    {
                        // A low deck (climbable) or a high stage (an island on top).
                        var height = r.Next(2) == 0 ? Pick(r, 0.1f, 0.7f) : Pick(r, 0.9f, 1.6f);
                        var size = new Vector3(Pick(r, 1f, 5f), height, Pick(r, 1f, 5f));
                        level.Sources.Add(Shape(NavMeshBuildSourceShape.Box, Place(c with { Y = height * 0.5f }, yaw), size));
                        break;
                    }

                case 5:
                    {
                        // A ramp: a long slab tilted up from the floor.
                        var size = new Vector3(Pick(r, 1f, 3f), 0.2f, Pick(r, 2f, 6f));
                        var pitch = -Pick(r, 5f, 40f);
                        level.Sources.Add(Shape(NavMeshBuildSourceShape.Box, Place(c with { Y = 0.3f }, yaw, pitch), size));
                        level.Stack(c, (0.5f * MathF.Max(size.X, size.Z)) + 1f);
                        break;
                    }

                case 6:
                    {
                        // A not-walkable cut, or a jump area.
                        var size = new Vector3(Pick(r, 0.5f, 4f), 2f, Pick(r, 0.5f, 4f));
                        var area = r.Next(2) == 0 ? NavMeshArea.NotWalkable : NavMeshArea.Jump;
                        level.Sources.Add(Shape(NavMeshBuildSourceShape.ModifierBox, Place(c, yaw), size, area));
                        break;
                    }

                case 7:
                    {
                        // A floor above the floor: a thin slab on four legs, high enough to walk under.
                        var size = new Vector3(Pick(r, 1.5f, 5f), 0.2f, Pick(r, 1.5f, 5f));
                        var top = Pick(r, 2.6f, 3.5f);
                        level.Sources.Add(Shape(NavMeshBuildSourceShape.Box, Place(c with { Y = top - 0.1f }, 0f), size));
                        for (var leg = 0; leg < 4; leg++)
                        {
                            var lx = c.X + ((leg & 1) == 0 ? -1 : 1) * ((size.X * 0.5f) - 0.1f);
                            var lz = c.Z + ((leg & 2) == 0 ? -1 : 1) * ((size.Z * 0.5f) - 0.1f);
                            level.Sources.Add(Shape(NavMeshBuildSourceShape.Box, Place(new Vector3(lx, top * 0.5f, lz), 0f), new Vector3(0.2f, top, 0.2f)));
                        }

                        level.Stacked.Add((c.X - (size.X * 0.5f) - 1f, c.Z - (size.Z * 0.5f) - 1f, c.X + (size.X * 0.5f) + 1f, c.Z + (size.Z * 0.5f) + 1f));
                        break;
                    }

                default:
                    {
                        // A wall: long and thin, often turned.
                        var size = new Vector3(Pick(r, 2f, 8f), 2f, Pick(r, 0.1f, 0.5f));
                        level.Sources.Add(Shape(NavMeshBuildSourceShape.Box, Place(c with { Y = 1f }, Pick(r, 0f, 180f)), size));
                        break;
                    }
            }
        }

        return level;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)] // other agents, and some regions covered with rectangles
    [InlineData(6)]
    public void RandomLevelsBuildSoundMeshes(int seed)
    {
        var r = new Random(seed * 7919);
        using var nav = new NavWorld();
        var builder = new NavMeshBuilder();
        var path = new NavMeshPath();
        for (var world = 0; world < (seed > 4 ? 25 : 60); world++)
        {
            var label = $"seed {seed}, level {world}";
            var w = Pick(r, 2f, 22f);
            var d = Pick(r, 2f, 22f);
            var level = MakeLevel(r, w, d);
            var settings = nav.Nav.GetSettingsByID(0);
            settings.OverrideTileSize = true;
            settings.TileSize = new[] { 8, 17, 32, 48, 64, 65, 100, 256 }[r.Next(8)];
            settings.MinRegionArea = r.Next(2) == 0 ? 0f : 0.5f;
            builder.CoverWithRectangles = null;
            if (seed > 4)
            {
                // Thin to wide, short to tall, no climb to more than the agent's height, flat to
                // steep, on finer or coarser voxels.
                settings.AgentRadius = Pick(r, 0.1f, 1f);
                settings.AgentHeight = Pick(r, 0.4f, 2.5f);
                settings.AgentClimb = Pick(r, 0f, 1f);
                settings.AgentSlope = Pick(r, 10f, 60f);
                settings.OverrideVoxelSize = true;
                settings.VoxelSize = Pick(r, 0.15f, 0.4f);
                var every = r.Next(4);
                builder.CoverWithRectangles = every == 0 ? null : region => region % (every + 1) == 0;
            }

            // The build frame: often turned and moved, the sources given in the world.
            var frameRot = r.Next(2) == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, Pick(r, -3f, 3f));
            var framePos = r.Next(2) == 0 ? Vector3.Zero : new Vector3(Pick(r, -50f, 50f), Pick(r, -5f, 5f), Pick(r, -50f, 50f));
            var toWorld = Matrix4x4.CreateFromQuaternion(frameRot) * Matrix4x4.CreateTranslation(framePos);
            var sources = level.Sources.Select(s => s with { Transform = s.Transform * toWorld }).ToList();
            var lo = new Vector3(Pick(r, -1f, 0.5f), -1.5f, Pick(r, -1f, 0.5f));
            var hi = new Vector3(w + Pick(r, -0.5f, 1f), 4f, d + Pick(r, -0.5f, 1f));
            var bounds = new Bounds((lo + hi) * 0.5f, hi - lo);

            var data = builder.Build(settings, sources, bounds, framePos, frameRot);
            var grid = builder.LastGrid;
            var polys = Enumerable.Range(0, data.PolygonCount).Select(p => (Corners: PolygonTests.Corners(data, p), Bounds: data.Polys[p])).ToArray();

            // Convex, 3 to 12 corners, some area; every link has its twin.
            for (var p = 0; p < polys.Length; p++)
            {
                var poly = polys[p].Corners;
                Assert.InRange(poly.Length, 3, NavMeshData.MaxPolygonVertices);
                var area = 0f;
                for (var i = 0; i < poly.Length; i++)
                {
                    Assert.True(PolygonTests.Cross(poly[i], poly[(i + 1) % poly.Length], poly[(i + 2) % poly.Length]) >= -1e-4f, $"{label}: polygon {p} turns right");
                    area += PolygonTests.Cross(Vector2.Zero, poly[i], poly[(i + 1) % poly.Length]) * 0.5f;
                }

                Assert.True(area > 0.25f * grid.CellSize * grid.CellSize, $"{label}: polygon {p} has no area");
                for (var k = data.Polys[p].FirstLink; k < data.Polys[p].LinkEnd; k++)
                {
                    var back = PolygonTests.LinksBack(data, p, k);
                    Assert.True(back == 1, $"{label}: link {k} from {p} to {data.Links[k].Target} has {back} links back");
                }
            }

            bool Kept(int x, int z) => x >= 0 && z >= 0 && x < grid.Width && z < grid.Depth && builder.RegionAt(x, z) >= 0;
            int CoveringPolygon(Vector2 q, float margin)
            {
                for (var p = 0; p < polys.Length; p++)
                {
                    var b = polys[p].Bounds;
                    if (q.X >= b.MinX && q.X <= b.MaxX && q.Y >= b.MinZ && q.Y <= b.MaxZ && PolygonTests.Inside(polys[p].Corners, q, margin))
                    {
                        return p;
                    }
                }

                return -1;
            }

            bool InStack(Vector2 q) => level.Stacked.Any(s => q.X >= s.MinX && q.X <= s.MaxX && q.Y >= s.MinZ && q.Y <= s.MaxZ);

            // No blocked cell is covered; a walkable cell with walkable cells all round is.
            var inner = new List<(int X, int Z)>();
            for (var z = 0; z < grid.Depth; z++)
            {
                for (var x = 0; x < grid.Width; x++)
                {
                    var corner = new Vector2(grid.Origin.X + (x * grid.CellSize), grid.Origin.Z + (z * grid.CellSize));
                    if (!Kept(x, z))
                    {
                        for (var i = 0; i < 3; i++)
                        {
                            for (var j = 0; j < 3; j++)
                            {
                                var q = corner + (grid.CellSize * new Vector2(0.05f + (0.45f * i), 0.05f + (0.45f * j)));
                                Assert.True(CoveringPolygon(q, 1e-4f) < 0, $"{label}: the blocked cell ({x}, {z}) is covered at {q}");
                            }
                        }

                        continue;
                    }

                    // Cells all round in its own region: no other region's corner touches it, and
                    // none of them lies on another level (kept out where a column may hold two).
                    var region = builder.RegionAt(x, z);
                    var all = true;
                    for (var dz = -1; dz <= 1; dz++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            all &= Kept(x + dx, z + dz) && builder.RegionAt(x + dx, z + dz) == region;
                        }
                    }

                    var centre = corner + new Vector2(grid.CellSize * 0.5f);
                    all = all && !InStack(centre);
                    var covered = CoveringPolygon(centre, -1e-4f) >= 0;
                    Assert.True(covered || !all, $"{label}: the cell ({x}, {z}) away from any edge is not covered");
                    Assert.True(covered || !builder.RegionUsesRectangles(builder.RegionAt(x, z)), $"{label}: the cell ({x}, {z}) of a rectangle region is not covered");
                    if (all)
                    {
                        inner.Add((x, z));
                    }
                }
            }

            // Pieces of floor joined through walkable cells (outside stacked footprints, where a
            // column holds one walkable span, so neighbouring kept cells are linked).
            var piece = new int[grid.Width * grid.Depth];
            Array.Fill(piece, -1);
            var pieces = 0;
            var queue = new Queue<int>();
            for (var c = 0; c < piece.Length; c++)
            {
                var cx = c % grid.Width;
                var cz = c / grid.Width;
                if (piece[c] >= 0 || !Kept(cx, cz) || InStack(CellCentre(grid, cx, cz)))
                {
                    continue;
                }

                piece[c] = pieces;
                queue.Enqueue(c);
                while (queue.Count > 0)
                {
                    var cur = queue.Dequeue();
                    var x = cur % grid.Width;
                    var z = cur / grid.Width;
                    foreach (var (nx, nz) in new[] { (x - 1, z), (x + 1, z), (x, z - 1), (x, z + 1) })
                    {
                        if (Kept(nx, nz) && piece[(nz * grid.Width) + nx] < 0 && !InStack(CellCentre(grid, nx, nz)))
                        {
                            piece[(nz * grid.Width) + nx] = pieces;
                            queue.Enqueue((nz * grid.Width) + nx);
                        }
                    }
                }

                pieces++;
            }

            var frameMatrix = Matrix4x4.CreateFromQuaternion(frameRot) * Matrix4x4.CreateTranslation(framePos);
            Vector3 WorldPoint((int X, int Z) cell)
            {
                var q = CellCentre(grid, cell.X, cell.Z);
                var p = CoveringPolygon(q, -1e-4f);
                return Vector3.Transform(new Vector3(q.X, data.Polys[p].Height, q.Y), frameMatrix);
            }

            var instance = nav.Nav.AddNavMeshData(data);
            for (var i = 0; i < 24 && inner.Count > 1; i++)
            {
                var a = inner[r.Next(inner.Count)];
                var b = inner[r.Next(inner.Count)];
                if (piece[(a.Z * grid.Width) + a.X] != piece[(b.Z * grid.Width) + b.X])
                {
                    continue;
                }

                var from = WorldPoint(a);
                var to = WorldPoint(b);
                Assert.True(nav.Nav.CalculatePath(from, to, NavMeshArea.AllAreas, path), $"{label}: no path from {a} to {b}");
                Assert.True(path.Status == NavMeshPathStatus.PathComplete, $"{label}: the path from cell {a} to cell {b} is {path.Status}");
                Assert.True(Vector3.Distance(path.Corners[^1], to) < 1e-3f, $"{label}: the path from {a} to {b} ends at {path.Corners[^1]}, not {to}");
            }

            nav.Nav.RemoveNavMeshData(instance);
        }
    }

    private static Vector2 CellCentre((Vector3 Origin, float CellSize, int Width, int Depth) grid, int x, int z) =>
        new(grid.Origin.X + ((x + 0.5f) * grid.CellSize), grid.Origin.Z + ((z + 0.5f) * grid.CellSize));
}
