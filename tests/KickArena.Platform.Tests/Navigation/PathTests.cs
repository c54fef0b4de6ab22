using System.Numerics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Navigation;

public sealed class PathTests
{
    private const float Radius = 0.5f;

    private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);

    [Theory]
    [InlineData(8f, 12f, 10f, 3f, 10f, 17f)] // obstacle on the grid, straight across
    [InlineData(8.1f, 11.9f, 9.3f, 2.2f, 12.1f, 17.6f)] // off the grid, slanted
    [InlineData(6f, 10f, 3f, 8f, 14f, 9f)] // across the other axis
    public void PathAroundABoxStaysOnTheMeshKeepsTheRadiusAndIsShortest(float lo, float hi, float sx, float sz, float tx, float tz)
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Box("Crate", new Vector3(lo, 0, lo), new Vector3(hi, 2, hi));
        var data = w.Bake();
        var voxel = data.VoxelSize;
        var path = new NavMeshPath();

        Assert.True(w.Nav.CalculatePath(new Vector3(sx, 0, sz), new Vector3(tx, 0, tz), NavMeshArea.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var corners = path.Corners;
        Assert.True(corners.Length >= 3, "the path must bend around the crate");
        Assert.True(Vector3.Distance(new Vector3(sx, 0, sz), corners[0]) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(tx, 0, tz), corners[^1]) < 1e-3f);
        w.AssertPathOnMesh(corners);
        var min = new Vector2(lo, lo);
        var max = new Vector2(hi, hi);
        for (var i = 1; i < corners.Length; i++)
        {
            var d = Geometry.DistanceSegmentToRect(Xz(corners[i - 1]), Xz(corners[i]), min, max);
            Assert.True(d >= Radius - (voxel * 0.5f), $"segment {i} passes {d} from the crate");
        }

        var shortest = Geometry.ShortestAroundRoundedRect(new Vector2(sx, sz), new Vector2(tx, tz), min, max, Radius);
        Assert.InRange(path.GetLength(), shortest - (voxel * 0.5f), shortest + voxel);
    }

    [Fact]
    public void AnOpenFloorGivesTheStraightLine()
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Bake();
        var path = new NavMeshPath();

        Assert.True(w.Nav.CalculatePath(new Vector3(2, 0, 3), new Vector3(17, 0, 15), NavMeshArea.AllAreas, path));

        Assert.Equal(2, path.CornerCount);
        Assert.Equal(new Vector3(17, 0, 15), path.Corners[1]);
    }

    [Fact]
    public void AWalledOffTargetGivesThePathToTheNearestReachablePoint()
    {
        using var w = new NavWorld();
        w.Floor(30, 30);

        // A closed pen of walls 0.5 thick around (15, 15), inner half-size 3.
        w.Box("S", new Vector3(11.5f, 0, 11.5f), new Vector3(18.5f, 2, 12));
        w.Box("N", new Vector3(11.5f, 0, 18), new Vector3(18.5f, 2, 18.5f));
        w.Box("W", new Vector3(11.5f, 0, 12), new Vector3(12, 2, 18));
        w.Box("E", new Vector3(18, 0, 12), new Vector3(18.5f, 2, 18));
        var data = w.Bake();
        var path = new NavMeshPath();
        var target = new Vector3(13.5f, 0, 15);

        Assert.True(w.Nav.CalculatePath(new Vector3(3, 0, 15), target, NavMeshArea.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        w.AssertPathOnMesh(path.Corners);

        // The target lies nearest the pen's west wall: the path ends outside it, the radius away.
        var end = path.Corners[^1];
        Assert.InRange(end.X, 11.5f - Radius - data.VoxelSize, 11.5f - Radius + 1e-3f);
        Assert.InRange(end.Z, 15f - data.VoxelSize, 15f + data.VoxelSize);
    }

    [Fact]
    public void ATargetOffTheMeshGivesThePathToTheNearestPointOnIt()
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Bake();
        var path = new NavMeshPath();

        Assert.True(w.Nav.CalculatePath(new Vector3(5, 0, 5), new Vector3(10, 0, 40), NavMeshArea.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.Corners[^1];
        Assert.Equal(10f, end.X, 3);
        Assert.Equal(20f - Radius, end.Z, 3);
    }

    [Theory]
    [InlineData(-5f, 0f, 10f)] // beside the floor, beyond the radius
    [InlineData(10f, 5f, 10f)] // far above it
    public void AStartMatchingNoMeshGivesFalseAndNoCorners(float x, float y, float z)
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Bake();
        var path = new NavMeshPath();
        w.Nav.CalculatePath(new Vector3(5, 0, 5), new Vector3(6, 0, 6), NavMeshArea.AllAreas, path);

        Assert.False(w.Nav.CalculatePath(new Vector3(x, y, z), new Vector3(10, 0, 10), NavMeshArea.AllAreas, path));

        Assert.Equal(0, path.CornerCount);
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
    }

    [Fact]
    public void NoActiveMeshGivesNoPath()
    {
        using var w = new NavWorld();
        var path = new NavMeshPath();

        Assert.False(w.Nav.CalculatePath(Vector3.Zero, Vector3.One, NavMeshArea.AllAreas, path));
        Assert.False(w.Nav.SamplePosition(Vector3.Zero, out var hit, 100f, NavMeshArea.AllAreas));
        Assert.False(hit.Hit);
    }

    [Fact]
    public void AWarmPathQueryAllocatesNothing()
    {
        using var w = new NavWorld();
        w.Floor(40, 40);
        for (var i = 0; i < 6; i++)
        {
            w.Box($"Crate{i}", new Vector3(4 + (i * 6), 0, 10 + (i % 3 * 6)), new Vector3(6 + (i * 6), 2, 14 + (i % 3 * 6)));
        }

        w.Bake();
        var path = new NavMeshPath();
        void Queries()
        {
            for (var i = 0; i < 20; i++)
            {
                var a = new Vector3(1 + i, 0, 2);
                var b = new Vector3(39 - i, 0, 38);
                w.Nav.SamplePosition(a, out var hit, 2f, NavMeshArea.AllAreas);
                w.Nav.CalculatePath(hit.Position, b, NavMeshArea.AllAreas, path);
            }
        }

        Queries();
        Assert.Equal(0, AllocationProbe.SteadyBytes(Queries));
    }

    /// <summary>
    /// Among many crates the corridor the search picks decides the pulled path: a corridor that
    /// looks short between edge points can make the path bend at a polygon corner in the open.
    /// Ranking corridors by the way itself keeps every path within a few percent of the shortest
    /// (never shorter than the voxel allows).
    /// </summary>
    [Fact]
    public void AmongScatteredCratesEveryPathIsWithinAFewPercentOfTheShortest()
    {
        var ratios = new List<float>();
        for (var seed = 1; seed <= 30; seed++)
        {
            using var w = new NavWorld();
            w.Floor(30, 30);
            var random = new Random(seed);
            var boxes = new List<(Vector2 Min, Vector2 Max)>();
            while (boxes.Count < 6)
            {
                // Crates on half units, at least 2.5 apart and from the floor's edge.
                var min = new Vector2(3 + (random.Next(0, 40) * 0.5f), 3 + (random.Next(0, 40) * 0.5f));
                var max = min + new Vector2(1 + (random.Next(0, 8) * 0.5f), 1 + (random.Next(0, 8) * 0.5f));
                if (max.X > 27 || max.Y > 27 || boxes.Any(b => min.X < b.Max.X + 2.5f && b.Min.X < max.X + 2.5f && min.Y < b.Max.Y + 2.5f && b.Min.Y < max.Y + 2.5f))
                {
                    continue;
                }

                boxes.Add((min, max));
                w.Box($"Crate{boxes.Count}", new Vector3(min.X, 0, min.Y), new Vector3(max.X, 1.5f, max.Y));
            }

            var data = w.Bake();
            var path = new NavMeshPath();
            for (var pair = 0; pair < 4; pair++)
            {
                Vector2 a, b;
                do
                {
                    a = new Vector2(1 + (random.NextSingle() * 28), 1 + (random.NextSingle() * 28));
                    b = new Vector2(1 + (random.NextSingle() * 28), 1 + (random.NextSingle() * 28));
                }
                while (boxes.Any(x => Geometry.DistanceToRect(a, x.Min, x.Max) < 1f || Geometry.DistanceToRect(b, x.Min, x.Max) < 1f));

                Assert.True(w.Nav.CalculatePath(new Vector3(a.X, 0, a.Y), new Vector3(b.X, 0, b.Y), NavMeshArea.AllAreas, path));
                Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
                w.AssertPathOnMesh(path.Corners, step: 0.25f);
                var shortest = Geometry.ShortestAmongRoundedRects(a, b, boxes, Radius);
                Assert.True(path.GetLength() >= shortest - data.VoxelSize, $"seed {seed}: {path.GetLength()} is shorter than the shortest way, {shortest}");
                ratios.Add(path.GetLength() / shortest);
            }
        }

        Assert.InRange(ratios.Max(), 1f, 1.05f);
        Assert.InRange(ratios.Average(), 1f, 1.01f);
    }

    /// <summary>
    /// Every point a query hands back is one the path query takes: a sampled point as a start
    /// and as a reached target, and any point along a complete path as a start to re-plan from
    /// to the same target. Turned crates at voxel sizes that are not exact in binary leave runs
    /// of collinear corners on the mesh's outline, where rounding used to put a point on one
    /// edge just outside its neighbour and refuse it.
    /// </summary>
    [Theory]
    [InlineData(1f / 6f, 1)]
    [InlineData(0.225f, 2)]
    public void EveryPointOnTheMeshAQueryReturnsIsAcceptedBackByThePathQuery(float voxelSize, int seed)
    {
        var random = new Random(seed);
        var path = new NavMeshPath();
        var replan = new NavMeshPath();
        var failures = new List<string>();
        for (var level = 0; level < 20; level++)
        {
            using var w = new NavWorld();
            w.Floor(30, 30);
            for (var i = 0; i < 12; i++)
            {
                var crate = w.Box("Crate", new Vector3(-0.8f, 0, -0.5f), new Vector3(0.8f, 1.5f, 0.5f));
                crate.Position = new Vector3(3 + (random.NextSingle() * 24), 0.75f, 3 + (random.NextSingle() * 24));
                crate.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.PI);
            }

            var settings = w.Nav.GetSettingsByID(0);
            settings.AgentRadius = 0.45f;
            settings.OverrideVoxelSize = true;
            settings.VoxelSize = voxelSize;
            w.Bake(settings);
            for (var k = 0; k < 200; k++)
            {
                var a = new Vector3(random.NextSingle() * 30, 0, random.NextSingle() * 30);
                var b = new Vector3(random.NextSingle() * 30, 0, random.NextSingle() * 30);
                if (!w.Nav.SamplePosition(a, out var from, 3f, NavMeshArea.AllAreas) || !w.Nav.SamplePosition(b, out var to, 3f, NavMeshArea.AllAreas))
                {
                    continue;
                }

                if (!w.Nav.CalculatePath(from.Position, from.Position, NavMeshArea.AllAreas, path) || path.Status != NavMeshPathStatus.PathComplete)
                {
                    failures.Add($"level {level}: sampled {from.Position} gives {path.Status}");
                }

                if (!w.Nav.CalculatePath(from.Position, to.Position, NavMeshArea.AllAreas, path) || path.Status != NavMeshPathStatus.PathComplete)
                {
                    // Boxes may close a pocket off: nothing to re-plan along.
                    continue;
                }

                var corners = path.Corners.ToArray();
                for (var i = 1; i < corners.Length; i++)
                {
                    for (var step = 0; step < 8; step++)
                    {
                        var p = Vector3.Lerp(corners[i - 1], corners[i], step / 8f);
                        if (!w.Nav.CalculatePath(p, to.Position, NavMeshArea.AllAreas, replan) || replan.Status != NavMeshPathStatus.PathComplete)
                        {
                            failures.Add($"level {level}: re-planning from {p} gives {replan.Status}");
                        }
                    }
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    /// <summary>Points too far out for float arithmetic are refused as a NaN is, not half-computed.</summary>
    [Theory]
    [InlineData(1e30f, 0f, 5f)]
    [InlineData(-1e20f, 0f, -1e20f)]
    [InlineData(5f, float.MaxValue, 5f)]
    [InlineData(2e6f, 0f, 5f)]
    public void AFiniteButHugePointIsRefusedLikeNaN(float x, float y, float z)
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Bake();
        var path = new NavMeshPath();
        var huge = new Vector3(x, y, z);

        Assert.False(w.Nav.CalculatePath(new Vector3(5, 0, 5), huge, NavMeshArea.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.False(w.Nav.CalculatePath(huge, new Vector3(5, 0, 5), NavMeshArea.AllAreas, path));
        Assert.False(w.Nav.SamplePosition(huge, out _, float.PositiveInfinity, NavMeshArea.AllAreas));

        // Within the range a far target still gives a partial path to the mesh's edge facing it
        // (that far out, float distances no longer tell points along the edge apart).
        Assert.True(w.Nav.CalculatePath(new Vector3(5, 0, 5), new Vector3(NavigationSystem.MaxCoordinate, 0, 5), NavMeshArea.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.Equal(19.5f, path.Corners[^1].X, 0.01f);
    }
}
