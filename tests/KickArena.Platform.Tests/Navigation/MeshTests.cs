/*
 * Checks baked navigation meshes from the outside: each test lays out floors and boxes in a fresh
 * NavWorld, bakes them, and asks the navigation system for nearest points, paths or instance
 * counts. A bake returns the mesh data and leaves its placed instance in w.Instance, so geometry
 * has to be added before the bake and a query answers for what was baked last. Data and instance
 * are separate things here: the same data can be added again elsewhere, removed through its
 * handle, or taken away with an owner or a scene.
 */
using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;

namespace KickArena.Platform.Tests.Navigation;

public sealed class MeshTests
{
    /// <summary>
    /// The floor runs from 0 to 20 and the mesh stops 0.5 short of its edges, so from x = -1 the
    /// nearest mesh point is at x = 0.5, 1.5 away. The pairs 1.49/1.51 and 0.29/0.31 put the reach
    /// just to either side of the true distance, sideways and straight up; a reach of 0 still finds
    /// a point that lies on the mesh.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 10f, 1.49f, false)] // the mesh edge is 1.5 away: just out of reach
    [InlineData(-1f, 0f, 10f, 1.51f, true)]
    [InlineData(10f, 0.3f, 10f, 0.31f, true)] // straight above the floor
    [InlineData(10f, 0.3f, 10f, 0.29f, false)]
    [InlineData(10f, 0f, 10f, 0f, true)] // on the mesh itself
    public void SamplingFindsAPointWithinTheDistanceAndNothingBeyond(float x, float y, float z, float maxDistance, bool found)
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Bake();

        var hit = w.Nav.SamplePosition(new Vector3(x, y, z), out var h, maxDistance, NavMeshArea.AllAreas);

        Assert.Equal(found, hit);
        Assert.Equal(found, h.Hit);
        if (found)
        {
            Assert.Equal(0f, h.Position.Y, 4);
            Assert.InRange(h.Distance, 0f, maxDistance);
            // The mesh is set in by 0.5 from both edges of the 20 wide floor; the 1e-4 absorbs
            // float rounding.
            Assert.InRange(h.Position.X, 0.5f - 1e-4f, 19.5f + 1e-4f);
            Assert.Equal(NavMeshArea.Mask(NavMeshArea.Walkable), h.Mask);
        }
        else
        {
            // A miss must report the zero vector, so callers have to test the result and not the
            // position.
            Assert.Equal(Vector3.Zero, h.Position);
        }
    }

    [Fact]
    public void TheAreaMaskHidesPolygonsOfOtherAreas()
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Bake();

        // Both queries use the same point and reach, so the mask alone decides between the miss
        // and the hit.
        Assert.False(w.Nav.SamplePosition(new Vector3(5, 0, 5), out _, 1f, NavMeshArea.Mask(NavMeshArea.Jump)));
        Assert.True(w.Nav.SamplePosition(new Vector3(5, 0, 5), out _, 1f, NavMeshArea.Mask(NavMeshArea.Walkable)));
    }

    [Fact]
    public void ARebuiltReaddedMeshReplacesTheOldOneAndRemovingItLeavesNoMesh()
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Bake();
        // Keeps the handle of the first bake, because the second one puts a new handle in
        // w.Instance.
        var first = w.Instance;
        var probe = new Vector3(10, 0, 10);
        Assert.True(w.Nav.SamplePosition(probe, out _, 0.1f, NavMeshArea.AllAreas));

        // A crate now stands on the probe: the rebuilt mesh has a hole there.
        w.Box("Crate", new Vector3(8, 0, 8), new Vector3(12, 2, 12));
        // Baking again must retire the earlier instance as well as add the new one; otherwise the
        // old floor would still answer at the probe and the count would be 2.
        w.Bake();

        Assert.False(first.Valid);
        Assert.True(w.Instance.Valid);
        Assert.Equal(1, w.Nav.InstanceCount);
        // The probe is at the centre of the crate, 2 from each side, and the crate's top is 2
        // above it, so nothing lies within 0.1.
        Assert.False(w.Nav.SamplePosition(probe, out _, 0.1f, NavMeshArea.AllAreas));

        w.Nav.RemoveNavMeshData(w.Instance);
        w.Nav.RemoveNavMeshData(w.Instance); // twice is harmless
        w.Nav.RemoveNavMeshData(default); // so is the empty handle

        Assert.False(w.Instance.Valid);
        Assert.Equal(0, w.Nav.InstanceCount);
        // The floor at (3, 0, 3) had mesh before the removal, and the wide reach of 10 would find
        // any that was left.
        Assert.False(w.Nav.SamplePosition(new Vector3(3, 0, 3), out _, 10f, NavMeshArea.AllAreas));
    }

    [Fact]
    public void AMeshBuiltIntoRetiredDataEqualsAFreshOneAndActiveDataIsRefused()
    {
        using var w = new NavWorld();
        var settings = w.Nav.GetSettingsByID(0);
        w.Floor(40, 30);
        w.Box("Crate", new Vector3(8, 0, 8), new Vector3(12, 2, 12));
        w.Box("Wall", new Vector3(20, 0, 2), new Vector3(21, 2, 26));
        var sources = new List<NavMeshBuildSource>();
        w.Nav.CollectSources(w.Root, -1, NavMeshCollectGeometry.PhysicsColliders, NavMeshArea.Walkable, null, sources);
        // Centred on the 40 by 30 floor and slightly larger than it, so the floor's edges lie
        // inside the bounds and not on them.
        var big = new Bounds(new Vector3(20, 0, 15), new Vector3(40.2f, 4f, 30.2f));
        var small = new Bounds(new Vector3(5, 0, 5), new Vector3(10f, 4f, 10f));
        var fresh = w.Nav.BuildNavMeshData(settings, sources, big, Vector3.Zero, Quaternion.Identity);

        // A smaller arena, then the large one again, into the same data: the arrays are the
        // old ones, with what the smaller build left beyond its counts.
        var reused = w.Nav.BuildNavMeshData(settings, sources, small, Vector3.Zero, Quaternion.Identity);
        // The order matters: small to big makes the data grow, big to small leaves old content
        // behind the counts, and the last big build has to write over it. Each call must hand back
        // the very object it was given.
        Assert.Same(reused, w.Nav.BuildNavMeshData(settings, sources, big, Vector3.Zero, Quaternion.Identity, reused));
        Assert.Same(reused, w.Nav.BuildNavMeshData(settings, sources, small, Vector3.Zero, Quaternion.Identity, reused));
        Assert.Same(reused, w.Nav.BuildNavMeshData(settings, sources, big, Vector3.Zero, Quaternion.Identity, reused));

        Assert.Equal(fresh.PolygonCount, reused.PolygonCount);
        Assert.Equal(fresh.LinkCount, reused.LinkCount);
        Assert.Equal(fresh.SourceBounds, reused.SourceBounds);
        Span<Vector3> a = stackalloc Vector3[NavMeshData.MaxPolygonVertices];
        Span<Vector3> b = stackalloc Vector3[NavMeshData.MaxPolygonVertices];
        // Polygons are compared index by index and corner by corner without tolerance, so the
        // reused data must match in order as well as in shape. Only the first n corners count,
        // since the spans are longer than most polygons need and keep values from earlier rounds.
        for (var p = 0; p < fresh.PolygonCount; p++)
        {
            Assert.Equal(fresh.GetArea(p), reused.GetArea(p));
            var n = fresh.GetPolygonCorners(p, a);
            Assert.Equal(n, reused.GetPolygonCorners(p, b));
            Assert.True(a[..n].SequenceEqual(b[..n]), $"polygon {p} differs");
        }

        // The same paths through either, and the same nearest points (from the bucket index)
        // all over the arena.
        var pathA = new NavMeshPath();
        var pathB = new NavMeshPath();
        // One instance is active at a time: fresh is removed before reused is added, so each path
        // and each set of samples comes from a single mesh. The reused data then stays added,
        // which the refusal below depends on.
        var instance = w.Nav.AddNavMeshData(fresh);
        Assert.True(w.Nav.CalculatePath(new Vector3(2, 0, 2), new Vector3(38, 0, 28), NavMeshArea.AllAreas, pathA));
        var nearA = Samples(w.Nav);
        w.Nav.RemoveNavMeshData(instance);
        instance = w.Nav.AddNavMeshData(reused);
        Assert.True(w.Nav.CalculatePath(new Vector3(2, 0, 2), new Vector3(38, 0, 28), NavMeshArea.AllAreas, pathB));
        Assert.True(pathA.Corners.SequenceEqual(pathB.Corners));
        Assert.Equal(nearA, Samples(w.Nav));

        // Data an instance queries never changes under it.
        Assert.True(w.Nav.IsActive(reused));
        // The refusal must come before anything is written, which the unchanged polygon count
        // afterwards confirms.
        Assert.Throws<ArgumentException>(() => { w.Nav.BuildNavMeshData(settings, sources, small, Vector3.Zero, Quaternion.Identity, reused); });
        Assert.Equal(fresh.PolygonCount, reused.PolygonCount);

        // Probes a grid of 27 by 20 points, x from 0.5 to 39.5 and z from 0.5 to 29. Points deep
        // inside the crate are out of reach of the mesh.
        static List<Vector3> Samples(NavigationSystem nav)
        {
            var found = new List<Vector3>();
            for (var z = 0.5f; z < 30f; z += 1.5f)
            {
                for (var x = 0.5f; x < 40f; x += 1.5f)
                {
                    // A miss is stored as NaN, which no found position equals, so a point that
                    // hits in one mesh and misses in the other makes the lists differ.
                    found.Add(nav.SamplePosition(new Vector3(x, 0, z), out var hit, 1f, NavMeshArea.AllAreas) ? hit.Position : new Vector3(float.NaN));
                }
            }

            return found;
        }
    }

    [Fact]
    public void AMeshAddedElsewhereIsQueriedWhereItStands()
    {
        using var w = new NavWorld();
        w.Floor(10, 10);
        var data = w.Bake();
        // Takes away the instance at the origin, so that the queries below can be answered by the
        // turned one alone.
        w.Nav.RemoveNavMeshData(w.Instance);

        var turned = w.Nav.AddNavMeshData(data, new Vector3(100, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));

        // A yaw of 90 degrees takes local +x to world -z: local (5, 0, 5) stands at (105, 0, -5).
        Assert.True(w.Nav.SamplePosition(new Vector3(105, 0, -5), out var hit, 0.01f, NavMeshArea.AllAreas));
        Assert.True(Vector3.Distance(new Vector3(105, 0, -5), hit.Position) < 1e-3f);
        Assert.False(w.Nav.SamplePosition(new Vector3(5, 0, 5), out _, 1f, NavMeshArea.AllAreas));
        var path = new NavMeshPath();
        // In the mesh's own space this runs from (1, 0, 1) to (9, 0, 9), corner to corner across
        // the 10 by 10 floor.
        Assert.True(w.Nav.CalculatePath(new Vector3(101, 0, -1), new Vector3(109, 0, -9), NavMeshArea.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(Vector3.Distance(new Vector3(109, 0, -9), path.Corners[^1]) < 1e-3f);
        turned.Remove();
        Assert.Equal(0, w.Nav.InstanceCount);
    }

    [Fact]
    public void AnOwnerIsKeptAndItsInstancesCanBeRemovedTogether()
    {
        using var w = new NavWorld();
        w.Floor(10, 10);
        var data = w.Bake();
        var owner = new object();
        var a = w.Instance;
        a.Owner = owner;
        var b = w.Nav.AddNavMeshData(data);
        b.Owner = owner;
        // A third instance of the same data, left without this owner: it must be neither counted
        // nor removed.
        var other = w.Nav.AddNavMeshData(data);

        Assert.Same(owner, a.Owner);
        Assert.Equal(2, w.Nav.RemoveNavMeshDataOwnedBy(owner));
        Assert.False(a.Valid);
        Assert.False(b.Valid);
        Assert.True(other.Valid);
        Assert.Null(a.Owner);
    }

    [Fact]
    public void AMeshGoesWithItsDestroyedOwnerButOutlivesAKeptOne()
    {
        using var w = new NavWorld();
        w.Floor(10, 10);
        var data = w.Bake();
        var builder = w.Engine.CreateObject("Builder");
        var owned = w.Instance;
        // The owner is a component, so destroying the object that carries it has to release the
        // mesh too.
        owned.Owner = builder.AddComponent<NavMeshModifier>();
        var kept = w.Engine.CreateObject("Kept");
        w.Engine.Scenes.KeepAcrossScenes(kept);
        var survivor = w.Nav.AddNavMeshData(data);
        survivor.Owner = kept;

        w.Engine.Destroy(builder);
        // Validity is checked after two steps, so the mesh need not vanish inside the Destroy call
        // itself.
        w.Host.Step(2);
        Assert.False(owned.Valid);
        Assert.True(survivor.Valid);

        // Loads another, empty scene. The owner was marked to be kept across scenes, and its mesh
        // has to stay with it.
        w.Host.Build(_ => { }, index: 1);
        Assert.True(survivor.Valid);
        Assert.Equal(1, w.Nav.InstanceCount);
    }

    [Fact]
    public void ASceneLoadTakesTheScenesMeshesAway()
    {
        using var w = new NavWorld();
        w.Floor(10, 10);
        w.Bake();
        // The test gives the mesh no kept owner, so loading the next scene must remove it.
        w.Host.Build(_ => { }, index: 1);

        Assert.Equal(0, w.Nav.InstanceCount);
    }

    [Fact]
    public void AnUnknownAgentTypeGivesSettingsOfAgentTypeMinusOne()
    {
        using var w = new NavWorld();

        Assert.Equal(-1, w.Nav.GetSettingsByID(42).AgentTypeId);
        Assert.Equal(0, w.Nav.GetSettingsByID(0).AgentTypeId);
        // New settings can be looked up by their id at once; after removal the same id falls back
        // to -1 like the unknown 42.
        var made = w.Nav.CreateSettings();
        Assert.Equal(made.AgentTypeId, w.Nav.GetSettingsByID(made.AgentTypeId).AgentTypeId);
        Assert.True(w.Nav.RemoveSettings(made.AgentTypeId));
        Assert.Equal(-1, w.Nav.GetSettingsByID(made.AgentTypeId).AgentTypeId);
    }

    [Fact]
    public void AgentSettingsShapeTheMesh()
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Box("Step", new Vector3(10, 0, 0), new Vector3(20, 0.5f, 20));
        var thin = w.Nav.CreateSettings();
        thin.AgentRadius = 1f;
        thin.AgentClimb = 0.2f;
        thin.OverrideVoxelSize = true;
        thin.VoxelSize = 0.2f;
        // Stores the changed values under their id; the bake below reads them back by that id.
        w.Nav.SetSettings(thin);
        var data = w.Bake(w.Nav.GetSettingsByID(thin.AgentTypeId));
        var path = new NavMeshPath();

        Assert.Equal(0.2f, data.VoxelSize);
        Assert.Equal(thin.AgentTypeId, data.AgentTypeId);

        // The wider agent keeps a metre from the floor's edge; the step is too high to climb.
        Assert.False(w.Nav.SamplePosition(new Vector3(0.5f, 0, 5), out _, 0.45f, NavMeshArea.AllAreas));
        // With a radius of 1 the mesh starts at x = 1. From x = 0.5 that is 0.5 away, beyond the
        // reach of 0.45, while at x = 1 a reach of 0.01 is enough.
        Assert.True(w.Nav.SamplePosition(new Vector3(1f, 0, 5), out _, 0.01f, NavMeshArea.AllAreas));
        // A path that falls short still returns true, so the status has to be checked: the step
        // rises 0.5 and the climb is 0.2, which leaves the goal on separate ground.
        Assert.True(w.Nav.CalculatePath(new Vector3(3, 0, 5), new Vector3(15, 0.5f, 5), NavMeshArea.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
    }

    [Fact]
    public void NoSourcesBuildAnEmptyMeshThatAnswersNothing()
    {
        using var w = new NavWorld();
        var data = w.Bake();
        var path = new NavMeshPath();

        Assert.Equal(0, data.PolygonCount);
        // An empty mesh still gets a valid instance; it is the queries that fail, even with a
        // reach of 100.
        Assert.True(w.Instance.Valid);
        Assert.False(w.Nav.SamplePosition(Vector3.Zero, out _, 100f, NavMeshArea.AllAreas));
        Assert.False(w.Nav.CalculatePath(Vector3.Zero, Vector3.One, NavMeshArea.AllAreas, path));
    }

    [Fact]
    public void BadSettingsAreRefusedWithAClearError()
    {
        using var w = new NavWorld();
        w.Floor(10, 10);
        var s = w.Nav.GetSettingsByID(0);
        s.OverrideVoxelSize = true;
        s.VoxelSize = 0f;

        // A voxel size of zero is refused at the bake, and the message must name the setting in
        // exactly this lower-case form.
        var e = Assert.Throws<ArgumentException>(() => w.Bake(s));
        Assert.Contains("voxel size", e.Message, StringComparison.Ordinal);
        var h = w.Nav.GetSettingsByID(0);
        h.AgentHeight = -1f;
        // A negative height is already refused when the settings are stored, without a bake.
        Assert.Throws<ArgumentException>(() => w.Nav.SetSettings(h));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void ARampLeadsUpToAPlatformOnlyWhenItIsFlatEnough(float pitch, bool reachable)
    {
        using var w = new NavWorld();
        w.Floor(30, 10);
        w.Box("Platform", new Vector3(20, 0, 0), new Vector3(30, 2, 10));

        // A slab 0.2 thick whose top rises from the floor at x = 20 - run to the platform's top at x = 20.
        var run = 2f / MathF.Tan(pitch * MathF.PI / 180f);
        // The slope's length over a rise of 2 (4 is the rise squared). At 30 degrees the run is
        // about 3.46 and the length 4; at 60 degrees they are about 1.15 and 2.31.
        var length = MathF.Sqrt((run * run) + 4f);
        var ramp = w.Engine.CreateObject("Ramp", w.Root);
        ramp.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pitch * MathF.PI / 180f);
        // The first term is the middle of the slope, halfway along the run and at half the height.
        // Moving back 0.1, half the slab's thickness, along its own tilted up axis puts the top
        // face on that line instead of the slab's centre.
        ramp.Position = new Vector3(20 - (run / 2), 1, 5) - Vector3.Transform(new Vector3(0, 0.1f, 0), ramp.Rotation);
        var slab = ramp.AddComponent<KickArena.Platform.Physics.BoxCollider>();
        slab.Size = new Vector3(length, 0.2f, 4);
        w.Bake();
        var path = new NavMeshPath();

        // Takes the goal from the mesh itself, so the end of the path can be compared with a point
        // that is really on it.
        Assert.True(w.Nav.SamplePosition(new Vector3(25, 2, 5), out var top, 0.1f, NavMeshArea.AllAreas));
        Assert.True(w.Nav.CalculatePath(new Vector3(5, 0, 5), top.Position, NavMeshArea.AllAreas, path));

        Assert.Equal(reachable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.Status);
        if (reachable)
        {
            Assert.True(Vector3.Distance(top.Position, path.Corners[^1]) < 1e-3f);
        }
        else
        {
            // The unreachable goal is at height 2, so an end below 0.5 shows that the partial path
            // did not climb the slab.
            Assert.True(path.Corners[^1].Y < 0.5f, "the path stays at the foot of the steep ramp");
        }
    }
}
