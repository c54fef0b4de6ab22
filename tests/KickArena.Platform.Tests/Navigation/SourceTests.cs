/*
 * Checks how a level becomes navigation mesh areas: which scene objects are collected as build
 * sources, what area each surface ends up with, and how paths respect it. Each test fills its own
 * throwaway NavWorld with boxes and obstacles. It then either bakes and probes points through
 * AreaAt or CalculatePath, or calls CollectSources and inspects the list directly. Markups,
 * modifier boxes and carving flags have to be in place before the bake that should see them, while
 * area costs act on later path queries without another bake.
 */
using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Physics;
using KickArena.Platform.Rendering;

namespace KickArena.Platform.Tests.Navigation;

public sealed class SourceTests
{
    /// <summary>
    /// Gives the area index at p, or -1 when no mesh lies within 0.05 of it. The index is the
    /// position of the lowest set bit in the hit's mask. The small search distance applies to
    /// height too, so p has to be given at the surface's own level.
    /// </summary>
    private static int AreaAt(NavWorld w, Vector3 p) =>
        w.Nav.SamplePosition(p, out var hit, 0.05f, NavMeshArea.AllAreas) ? System.Numerics.BitOperations.TrailingZeroCount(hit.Mask) : -1;

    [Fact]
    public void MarkupsOverrideTheAreaOrLeaveObjectsOutForTheirWholeSubtree()
    {
        using var w = new NavWorld();
        w.Floor(30, 10);
        // The top stands 0.01 above the floor, which is why the probe on it below uses y = 0.01.
        var mud = w.Box("Mud", new Vector3(5, -1, 0), new Vector3(10, 0.01f, 10));
        var crates = w.Engine.CreateObject("Crates", w.Root);
        // The crate hangs under the parent that the second markup names, so ignoring it shows that
        // a markup reaches down to children.
        w.Box("Crate", new Vector3(20, 0, 4), new Vector3(22, 2, 6), crates);
        var markups = new List<NavMeshBuildMarkup>
        {
            new() { Root = mud, OverrideArea = true, Area = NavMeshArea.Jump },
            new() { Root = crates, IgnoreFromBuild = true },
        };

        w.Bake(markups: markups);

        Assert.Equal(NavMeshArea.Jump, AreaAt(w, new Vector3(7.5f, 0.01f, 5)));
        Assert.Equal(NavMeshArea.Walkable, AreaAt(w, new Vector3(2, 0, 5)));
        Assert.Equal(NavMeshArea.Walkable, AreaAt(w, new Vector3(21, 0, 5))); // the ignored crate left no hole
    }

    [Fact]
    public void ANotWalkableMarkupCutsItsObjectOutWithTheRadiusKeptClear()
    {
        using var w = new NavWorld();
        w.Floor(20, 10);
        // Flush with the floor and as deep as it (z from 0 to 10), so cutting it out leaves two
        // halves with no way round.
        var lava = w.Box("Lava", new Vector3(8, -1, 0), new Vector3(12, 0, 10));

        w.Bake(markups: new List<NavMeshBuildMarkup> { new() { Root = lava, OverrideArea = true, Area = NavMeshArea.NotWalkable } });

        Assert.Equal(-1, AreaAt(w, new Vector3(10, 0, 5)));
        // 7.6 lies 0.4 from the lava's side at x = 8 and 7.4 lies 0.6 from it, so the two probes
        // bracket the cleared margin.
        Assert.Equal(-1, AreaAt(w, new Vector3(7.6f, 0, 5)));
        Assert.Equal(NavMeshArea.Walkable, AreaAt(w, new Vector3(7.4f, 0, 5)));
        var path = new NavMeshPath();
        // An unreachable goal still returns true; only the status tells that the path stops short.
        Assert.True(w.Nav.CalculatePath(new Vector3(2, 0, 5), new Vector3(18, 0, 5), NavMeshArea.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
    }

    [Theory]
    [InlineData(NavMeshArea.Jump, NavMeshArea.Jump)]
    [InlineData(NavMeshArea.NotWalkable, -1)]
    public void AModifierBoxGivesTheSurfacesInsideItsArea(int area, int expected)
    {
        using var w = new NavWorld();
        w.Floor(20, 20);

        // A box turned 45 degrees about y, 4 x 4, around (10, 0, 10).
        var box = new NavMeshBuildSource
        {
            Shape = NavMeshBuildSourceShape.ModifierBox,
            Transform = Matrix4x4.CreateFromYawPitchRoll(MathF.PI / 4, 0, 0) * Matrix4x4.CreateTranslation(10, 0, 10),
            Size = new Vector3(4, 2, 4),
            Area = area,
        };
        w.Bake(edit: s => s.Add(box));

        Assert.Equal(expected, AreaAt(w, new Vector3(10, 0, 10)));
        Assert.Equal(expected, AreaAt(w, new Vector3(11.5f, 0, 10))); // inside, toward a corner of the diamond
        // Along this diagonal the turned box ends 2 from its centre and the point is 2.83 away,
        // while an unturned box would have its corner exactly here.
        Assert.Equal(NavMeshArea.Walkable, AreaAt(w, new Vector3(12, 0, 12))); // outside, beyond its edge
    }

    [Fact]
    public void TheAreaMaskKeepsPathsOffExcludedAreasAndCostsSteerThem()
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        // Stops at z = 16 on a floor 20 deep, which leaves a walkable way round its far end.
        var strip = w.Box("Strip", new Vector3(9, -1, 0), new Vector3(11, 0, 16));
        w.Bake(markups: new List<NavMeshBuildMarkup> { new() { Root = strip, OverrideArea = true, Area = NavMeshArea.Jump } });
        var path = new NavMeshPath();
        var from = new Vector3(3, 0, 5);
        var to = new Vector3(17, 0, 5);

        // Every area: straight across the jump strip, at twice the cost but shorter than going round.
        Assert.True(w.Nav.CalculatePath(from, to, NavMeshArea.AllAreas, path));
        // Two corners are just the start and the end, so the path does not bend.
        Assert.Equal(2, path.CornerCount);

        // Walkable only: round the strip's far end, past z = 16.
        Assert.True(w.Nav.CalculatePath(from, to, NavMeshArea.Mask(NavMeshArea.Walkable), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(path.Corners.ToArray().Max(c => c.Z) >= 16f);

        // A dear enough jump area sends the path round it too.
        w.Nav.SetAreaCost(NavMeshArea.Jump, 20f);
        Assert.True(w.Nav.CalculatePath(from, to, NavMeshArea.AllAreas, path));
        Assert.True(path.Corners.ToArray().Max(c => c.Z) >= 16f);
        // A cost of 0.5 is refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Nav.SetAreaCost(NavMeshArea.Jump, 0.5f));
    }

    [Fact]
    public void CollectionTakesEnabledShapesOnActiveObjectsOfTheMaskedLayers()
    {
        using var w = new NavWorld();
        w.Box("Kept", Vector3.Zero, Vector3.One);
        // This box and the next two each fail one condition: active object, enabled collider,
        // layer in the mask.
        var inactive = w.Box("Inactive", Vector3.Zero, Vector3.One);
        inactive.SetActive(false);
        w.Box("Disabled", Vector3.Zero, Vector3.One).GetComponent<BoxCollider>()!.Enabled = false;
        w.Box("OtherLayer", Vector3.Zero, Vector3.One).Layer = 5;
        var ball = w.Engine.CreateObject("Ball", w.Root);
        ball.Position = new Vector3(3, 1, 3);
        ball.LocalScale = new Vector3(1, 3, 2);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var pill = w.Engine.CreateObject("Pill", w.Root);
        pill.Position = new Vector3(6, 1, 6);
        var capsule = pill.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.5f, 0);
        pill.AddComponent<MeshRenderer>().Primitive = PrimitiveKind.Capsule;
        var sources = new List<NavMeshBuildSource>();

        w.Nav.CollectSources(w.Root, ~(1 << 5), NavMeshCollectGeometry.PhysicsColliders, NavMeshArea.Jump, null, sources);

        // The order matters as well, since the checks below pick the ball and the pill by index.
        Assert.Equal(new[] { "Kept", "Ball", "Pill" }, sources.Select(s => s.Component!.SceneObject.Name));
        Assert.All(sources, s => Assert.Equal(NavMeshArea.Jump, s.Area));
        Assert.Equal(NavMeshBuildSourceShape.Sphere, sources[1].Shape);
        // Diameter 1 times the largest scale, 3.
        Assert.Equal(new Vector3(3), sources[1].Size); // the sphere scales by its largest axis
        // The collider's centre offset of 0.5 is added to the object's height of 1.
        Assert.Equal(new Vector3(6, 1.5f, 6), sources[2].Transform.Translation);
        Assert.Equal(new Vector3(1, 2, 1), sources[2].Size);

        sources.Clear();
        w.Nav.CollectSources(w.Root, -1, NavMeshCollectGeometry.RenderMeshes, NavMeshArea.Walkable, null, sources);
        // Only the pill has a renderer, so it is the single source even with every layer let in.
        var mesh = Assert.Single(sources);
        Assert.Equal(NavMeshBuildSourceShape.Mesh, mesh.Shape);
        Assert.Equal(PrimitiveKind.Capsule, mesh.Primitive);
        // Centred at y = 1, not 1.5: the collider's offset does not move the rendered mesh.
        Assert.Equal(new Bounds(new Vector3(6, 1, 6), new Vector3(1, 2, 1)), mesh.GetWorldBounds());
    }

    [Fact]
    public void CollectionInABoxOrTheWholeSceneReachesBeyondOneRoot()
    {
        using var w = new NavWorld();
        w.Box("Near", Vector3.Zero, Vector3.One);
        // Created without w.Root as parent, so a collection limited to that root would not reach
        // it.
        var elsewhere = w.Engine.CreateObject("Elsewhere");
        w.Box("Far", new Vector3(50, 0, 50), new Vector3(51, 1, 51), elsewhere);
        var sources = new List<NavMeshBuildSource>();

        w.Nav.CollectSources(null, -1, NavMeshCollectGeometry.PhysicsColliders, 0, null, sources);
        Assert.Equal(new[] { "Near", "Far" }, sources.Select(s => s.Component!.SceneObject.Name));

        sources.Clear();
        // The second vector is the full size, so the box spans 48 to 52 in x and z and takes in
        // only the far crate.
        w.Nav.CollectSources(new Bounds(new Vector3(50, 0, 50), new Vector3(4, 4, 4)), -1, NavMeshCollectGeometry.PhysicsColliders, 0, null, sources);
        Assert.Equal("Far", Assert.Single(sources).Component!.SceneObject.Name);
    }

    [Fact]
    public void ACarvingObstacleCutsItsFootprintOutAndSurvivesTheObstacleFilter()
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        var door = w.Engine.CreateObject("Door", w.Root);
        door.Position = new Vector3(10, 1, 10);
        var obstacle = door.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(2, 2, 2);
        w.Bake();
        Assert.True(AreaAt(w, new Vector3(10, 0, 10)) >= 0); // not carving: no effect

        obstacle.Carving = true;
        var sources = new List<NavMeshBuildSource>();
        w.Nav.CollectSources(w.Root, -1, NavMeshCollectGeometry.PhysicsColliders, 0, null, sources);
        var cut = sources.Single(s => s.SourceObject == obstacle);
        // A carving source is tied to its obstacle through SourceObject and has no Component, so
        // code that walks the sources must allow for null there.
        Assert.Null(cut.Component);
        Assert.Equal(NavMeshArea.NotWalkable, cut.Area);
        w.Bake();

        Assert.Equal(-1, AreaAt(w, new Vector3(10, 0, 10)));
        Assert.Equal(-1, AreaAt(w, new Vector3(11.4f, 0, 10))); // within the radius of its side
        Assert.Equal(NavMeshArea.Walkable, AreaAt(w, new Vector3(11.6f, 0, 10)));
    }

    [Fact]
    public void EnabledModifiersAndVolumesAreListedWhileEnabled()
    {
        using var w = new NavWorld();
        var obj = w.Engine.CreateObject("Thing", w.Root);
        var modifier = obj.AddComponent<NavMeshModifier>();
        var volume = obj.AddComponent<NavMeshModifierVolume>();
        // Limits the volume to agent type 3, while the modifier keeps its default and accepts an
        // arbitrary type such as 7.
        volume.AffectedAgents = new[] { 3 };

        Assert.Contains(modifier, w.Nav.ActiveModifiers);
        Assert.Contains(volume, w.Nav.ActiveModifierVolumes);
        Assert.True(modifier.AffectsAgentType(7));
        Assert.True(volume.AffectsAgentType(3));
        Assert.False(volume.AffectsAgentType(0));

        // Deactivating the object is enough to drop both from the lists, though neither component
        // is disabled itself.
        obj.SetActive(false);
        Assert.Empty(w.Nav.ActiveModifiers);
        Assert.Empty(w.Nav.ActiveModifierVolumes);
    }
}
