using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Physics;

namespace KickArena.Platform.Tests.Navigation;

/// <summary>
/// The polygon step checked against the cells it was cut from, on a level that has a bit of
/// everything: crates on and off the grid, a turned block, a post and a ball (stepped, slanted
/// and round edges), the top of a turned stage (corners the straightening cuts), a jump strip
/// and a raised deck (edges between regions), two crates whose
/// cleared zones touch at a corner, and tiles small enough to cut through obstacles.
/// A straightened region may give up cells along its edges but never one inside; a rectangle
/// region gives up nothing.
/// </summary>
public sealed class PolygonTests
{
    /// <summary>Builds the level; <paramref name="rectMode"/> 0 leaves the choice to the builder, 1 covers every other region with rectangles, 2 every region.</summary>
    private static (NavMeshData Data, NavMeshBuilder Builder) BuildMixedLevel(int tileSize, int rectMode)
    {
        using var w = new NavWorld();
        w.Floor(24, 16);
        w.Box("Crate", new Vector3(3, 0, 3), new Vector3(5, 2, 5));
        w.Box("OffGrid", new Vector3(8.1f, 0, 2.3f), new Vector3(9.35f, 2, 4.9f));
        w.Box("CornerA", new Vector3(2, 0, 9), new Vector3(4, 2, 11));
        w.Box("CornerB", new Vector3(5, 0, 12), new Vector3(7, 2, 14)); // cleared zones meet at (4.5, 11.5)
        var block = w.Box("Block", new Vector3(-1.5f, 0, -0.5f), new Vector3(1.5f, 2, 0.5f));
        block.Position = new Vector3(14, 1, 5);
        block.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f);
        var post = w.Engine.CreateObject("Post", w.Root);
        post.Position = new Vector3(19, 1, 4);
        post.AddComponent<CapsuleCollider>().Radius = 0.4f;
        var ball = w.Engine.CreateObject("Ball", w.Root);
        ball.Position = new Vector3(11, 0.6f, 11);
        ball.AddComponent<SphereCollider>().Radius = 0.6f;
        w.Box("Deck", new Vector3(17, 0, 9), new Vector3(22, 0.25f, 14)); // climbable, another level
        var stage = w.Box("Stage", new Vector3(-2, -0.5f, -1.5f), new Vector3(2, 0.5f, 1.5f)); // too high to climb: its top is an island
        stage.Position = new Vector3(14.5f, 0.5f, 12.5f);
        stage.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -30f * MathF.PI / 180f);
        var strip = w.Box("Strip", new Vector3(8, -1, 6), new Vector3(9.5f, 0.01f, 16));
        var markups = new List<NavMeshBuildMarkup> { new() { Root = strip, OverrideArea = true, Area = NavMeshArea.Jump } };

        var sources = new List<NavMeshBuildSource>();
        w.Nav.CollectSources(w.Root, -1, NavMeshCollectGeometry.PhysicsColliders, NavMeshArea.Walkable, markups, sources);
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var s in sources)
        {
            bounds.Encapsulate(s.GetWorldBounds());
        }

        var settings = w.Nav.GetSettingsByID(0);
        settings.OverrideTileSize = true;
        settings.TileSize = tileSize;
        var builder = new NavMeshBuilder();
        if (rectMode > 0)
        {
            // Every other region as rectangles, so portals between the two kinds are checked
            // too; or all of them, the one whose crates touch at a corner among them.
            builder.CoverWithRectangles = r => rectMode == 2 || r % 2 == 1;
        }

        var data = builder.Build(settings, sources, new Bounds(bounds.Center, bounds.Size + new Vector3(0.1f)), Vector3.Zero, Quaternion.Identity);
        return (data, builder);
    }

    internal static Vector2[] Corners(NavMeshData data, int p) =>
        data.Vertices.AsSpan(data.VertexStart[p], data.VertexStart[p + 1] - data.VertexStart[p]).ToArray();

    /// <summary>How many links of the polygon across link <paramref name="k"/> of <paramref name="p"/> lead back over the same edge (one, when the portals match).</summary>
    internal static int LinksBack(NavMeshData data, int p, int k)
    {
        var link = data.Links[k];
        var back = 0;
        for (var j = data.Polys[link.Target].FirstLink; j < data.Polys[link.Target].LinkEnd; j++)
        {
            var other = data.Links[j];
            back += other.Target == p && other.Left == link.Right && other.Right == link.Left ? 1 : 0;
        }

        return back;
    }

    internal static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    /// <summary>True when p lies inside the convex polygon by more than <paramref name="margin"/> from every edge line.</summary>
    internal static bool Inside(Vector2[] poly, Vector2 p, float margin)
    {
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            if (Cross(a, b, p) <= margin * Vector2.Distance(a, b))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when segment r-l lies on an edge of the polygon, running the way the polygon's corners go (or the other way).</summary>
    private static bool OnEdge(Vector2[] poly, Vector2 r, Vector2 l, bool forward)
    {
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var len = Vector2.Distance(a, b);
            if (MathF.Abs(Cross(a, b, r)) > 1e-4f * len || MathF.Abs(Cross(a, b, l)) > 1e-4f * len)
            {
                continue;
            }

            var dir = (b - a) / len;
            var tr = Vector2.Dot(r - a, dir);
            var tl = Vector2.Dot(l - a, dir);
            if (tr >= -1e-4f && tl <= len + 1e-4f && tl >= -1e-4f && tr <= len + 1e-4f && (forward ? tl > tr : tl < tr))
            {
                return true;
            }
        }

        return false;
    }

    [Theory]
    [InlineData(256, 0)] // the default tile: a chunk of the level is one outline
    [InlineData(40, 0)] // tiles of ten units cut through the obstacles
    [InlineData(40, 1)]
    [InlineData(256, 2)]
    public void PolygonsAreConvexAndEveryPortalMatchesOnBothSides(int tileSize, int rectMode)
    {
        var (data, builder) = BuildMixedLevel(tileSize, rectMode);
        var someRectangles = rectMode > 0;

        var rectangles = 0;
        var straightened = 0;
        for (var p = 0; p < data.PolygonCount; p++)
        {
            var poly = Corners(data, p);
            Assert.InRange(poly.Length, 3, NavMeshData.MaxPolygonVertices);
            var area = 0f;
            for (var i = 0; i < poly.Length; i++)
            {
                var turn = Cross(poly[i], poly[(i + 1) % poly.Length], poly[(i + 2) % poly.Length]);
                Assert.True(turn >= -1e-4f, $"polygon {p} turns right at corner {(i + 1) % poly.Length}");
                area += Cross(Vector2.Zero, poly[i], poly[(i + 1) % poly.Length]) * 0.5f;
            }

            Assert.True(area > 1e-3f, $"polygon {p} has no area");
            if (poly.Length == 4 && poly.All(v => poly.Count(u => u.X == v.X) == 2 && poly.Count(u => u.Y == v.Y) == 2))
            {
                rectangles++;
            }
            else
            {
                straightened++;
            }

            for (var k = data.Polys[p].FirstLink; k < data.Polys[p].LinkEnd; k++)
            {
                var link = data.Links[k];
                var r = new Vector2(link.Right.X, link.Right.Z);
                var l = new Vector2(link.Left.X, link.Left.Z);
                Assert.True(Vector2.Distance(r, l) > 1e-3f, $"link {k} of polygon {p} has no width");
                Assert.True(OnEdge(poly, r, l, forward: true), $"link {k} does not run along an edge of polygon {p}");
                Assert.True(OnEdge(Corners(data, link.Target), r, l, forward: false), $"link {k} does not run along an edge of polygon {link.Target}");
                Assert.Equal(data.Polys[link.Target].Area, link.TargetArea);
                var back = LinksBack(data, p, k);
                Assert.True(back == 1, $"link {k} from {p} to {link.Target} has {back} links back");
            }
        }

        var grid = builder.LastGrid;
        var regions = Enumerable.Range(0, grid.Width * grid.Depth).Select(c => builder.RegionAt(c % grid.Width, c / grid.Width)).Where(r => r >= 0).Distinct().ToList();
        // Slivers too small to straighten (a cell or two between levels) take rectangles anyway.
        Assert.True(regions.Count(builder.RegionUsesRectangles) >= (someRectangles ? regions.Count / 2 : 0));
        Assert.True(regions.Count(builder.RegionUsesRectangles) <= (someRectangles ? regions.Count : regions.Count / 4));
        Assert.True(rectMode == 2 ? straightened == 0 : straightened > (someRectangles ? 0 : rectangles * 2), $"{straightened} straightened polygons, {rectangles} rectangles");
    }

    [Theory]
    [InlineData(256, 0)]
    [InlineData(40, 0)]
    [InlineData(40, 1)]
    [InlineData(256, 2)]
    public void PolygonsCoverNoBlockedCellAndGiveUpNoCellAwayFromAnEdge(int tileSize, int rectMode)
    {
        var (data, builder) = BuildMixedLevel(tileSize, rectMode);
        var grid = builder.LastGrid;
        var polys = Enumerable.Range(0, data.PolygonCount).Select(p => (Corners: Corners(data, p), Bounds: data.Polys[p])).ToArray();
        bool Covered(Vector2 q, float margin) =>
            polys.Any(p => q.X >= p.Bounds.MinX && q.X <= p.Bounds.MaxX && q.Y >= p.Bounds.MinZ && q.Y <= p.Bounds.MaxZ && Inside(p.Corners, q, margin));
        bool Kept(int x, int z) => x >= 0 && z >= 0 && x < grid.Width && z < grid.Depth && builder.RegionAt(x, z) >= 0;

        var lost = 0;
        var kept = 0;
        for (var z = 0; z < grid.Depth; z++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                var corner = new Vector2(grid.Origin.X + (x * grid.CellSize), grid.Origin.Z + (z * grid.CellSize));
                var centre = corner + new Vector2(grid.CellSize * 0.5f);
                if (!Kept(x, z))
                {
                    // Nothing of a cell the agent cannot enter is covered: its centre, and points near its corners and sides.
                    for (var i = 0; i < 3; i++)
                    {
                        for (var j = 0; j < 3; j++)
                        {
                            var q = corner + (grid.CellSize * new Vector2(0.05f + (0.45f * i), 0.05f + (0.45f * j)));
                            Assert.False(Covered(q, 1e-4f), $"the blocked cell ({x}, {z}) is covered at {q}");
                        }
                    }

                    continue;
                }

                kept++;
                var inner = true;
                for (var dz = -1; dz <= 1; dz++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        inner &= Kept(x + dx, z + dz);
                    }
                }

                var covered = Covered(centre, -1e-4f);
                if (!covered)
                {
                    lost++;
                }

                // Straightening cuts at most a voxel into the walkable cells: a cell whose
                // neighbours are all walkable keeps its centre. Rectangles give up nothing.
                Assert.True(covered || !inner, $"the cell ({x}, {z}) away from any edge is not covered");
                Assert.True(covered || !builder.RegionUsesRectangles(builder.RegionAt(x, z)), $"the cell ({x}, {z}) of a rectangle region is not covered");
            }
        }

        Assert.True(lost < kept / 20, $"{lost} of {kept} walkable cells given up");
    }

    [Fact]
    public void SamplingFindsTheNearestPointOfAnyPolygonShapeAndCornersComeClockwise()
    {
        var (data, _) = BuildMixedLevel(40, rectMode: 0);
        var nav = new NavWorld();
        using (nav)
        {
            nav.Nav.AddNavMeshData(data);
            var random = new Random(5);
            Span<Vector3> corners = stackalloc Vector3[NavMeshData.MaxPolygonVertices];
            for (var i = 0; i < 400; i++)
            {
                // Points over the level and a little beyond it, most of them off the mesh.
                var p = new Vector3(-1 + (random.NextSingle() * 26), 0, -1 + (random.NextSingle() * 18));

                // The nearest point by brute force over every edge of every polygon at floor level.
                var best = float.PositiveInfinity;
                for (var poly = 0; poly < data.PolygonCount; poly++)
                {
                    if (MathF.Abs(data.Polys[poly].Height) > 0.05f)
                    {
                        continue;
                    }

                    var count = data.GetPolygonCorners(poly, corners);
                    Assert.Equal(data.GetPolygonVertexCount(poly), count);
                    var q = new Vector2(p.X, p.Z);
                    var inside = true;
                    for (var k = 0; k < count; k++)
                    {
                        var a = new Vector2(corners[k].X, corners[k].Z);
                        var b = new Vector2(corners[(k + 1) % count].X, corners[(k + 1) % count].Z);

                        // Clockwise in x-z: the inside is on the right of every edge.
                        inside &= Cross(a, b, q) <= 0f;
                        var t = Math.Clamp(Vector2.Dot(q - a, b - a) / Vector2.DistanceSquared(a, b), 0f, 1f);
                        best = MathF.Min(best, Vector2.Distance(q, a + ((b - a) * t)));
                    }

                    best = inside ? 0f : best;
                    if (best == 0f)
                    {
                        break;
                    }
                }

                Assert.True(nav.Nav.SamplePosition(p, out var hit, 5f, NavMeshArea.AllAreas));
                if (MathF.Abs(hit.Position.Y) < 0.05f)
                {
                    // (The jump strip stands 0.01 above the floor: compare across, not in 3D.)
                    Assert.Equal(best, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(hit.Position.X, hit.Position.Z)), 2);
                }
                else
                {
                    // A raised level's polygon was nearer in 3D.
                    Assert.True(hit.Distance <= best + 1e-3f, $"{hit.Distance} from {p}, but a floor polygon lies {best} away");
                }
            }
        }
    }

    [Fact]
    public void JoiningTwoCornersGivesUpAtMostAVoxelAlongALongEdge()
    {
        // With no radius the outline is the blocks' own: a block with a lip one cell high along
        // its south side, so its west side steps in by a cell just above the lip. Straightened,
        // the long west edge runs from the lip's corner; joining the two corners there would
        // swing it round the foot of the lip, nearly two cells into the floor along the block.
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Box("Lip", new Vector3(7, 0, 11.5f), new Vector3(10, 2, 11.75f));
        w.Box("Block", new Vector3(7.25f, 0, 11.75f), new Vector3(10, 2, 14.5f));
        var settings = w.Nav.GetSettingsByID(0);
        settings.AgentRadius = 0f;
        settings.OverrideVoxelSize = true;
        settings.VoxelSize = 0.25f;
        var data = w.Bake(settings);

        var polys = Enumerable.Range(0, data.PolygonCount).Where(p => MathF.Abs(data.Polys[p].Height) < 0.05f).Select(p => Corners(data, p)).ToArray();
        for (var z = 11.875f; z < 14.5f; z += 0.25f)
        {
            // The second cell west of the block keeps its centre all along.
            var q = new Vector2(7.25f - 0.375f, z);
            Assert.True(polys.Any(p => Inside(p, q, -1e-4f)), $"the floor at {q} beside the block is not covered");
        }
    }

    [Fact]
    public void PortalsComeInPairsForAnAgentThatClimbsHigherThanItIsTall()
    {
        // A pit half a unit deep roofed by a thin slab, with head room under it: from the slab's
        // top the agent steps down onto the floor round the pit, but from that floor the step
        // leads down into the pit, not up onto the slab. A way one side knows and the other does
        // not is no way at all.
        using var w = new NavWorld();
        w.Box("Base", new Vector3(0, -1.5f, 0), new Vector3(10, -0.5f, 10));
        w.Box("West", new Vector3(0, -0.5f, 0), new Vector3(3, 0, 10));
        w.Box("East", new Vector3(7, -0.5f, 0), new Vector3(10, 0, 10));
        w.Box("South", new Vector3(3, -0.5f, 0), new Vector3(7, 0, 3));
        w.Box("North", new Vector3(3, -0.5f, 7), new Vector3(7, 0, 10));
        w.Box("Slab", new Vector3(3, 0.6f, 3), new Vector3(7, 0.7f, 7));
        var settings = w.Nav.GetSettingsByID(0);
        settings.AgentRadius = 0.1f;
        settings.AgentHeight = 0.45f;
        settings.AgentClimb = 0.9f;
        settings.OverrideVoxelSize = true;
        settings.VoxelSize = 0.25f;
        var data = w.Bake(settings);

        Assert.Contains(Enumerable.Range(0, data.PolygonCount), p => MathF.Abs(data.Polys[p].Height - 0.7f) < 0.05f);
        for (var p = 0; p < data.PolygonCount; p++)
        {
            for (var k = data.Polys[p].FirstLink; k < data.Polys[p].LinkEnd; k++)
            {
                var link = data.Links[k];
                var back = LinksBack(data, p, k);
                Assert.True(back == 1, $"link {k} from {p} (at {data.Polys[p].Height}) to {link.Target} (at {data.Polys[link.Target].Height}) has {back} links back");
            }
        }
    }
}
