/*
 * Checks how NavMeshInfo turns a tree of scene objects into the input of a navigation mesh build:
 * sources, modifier markups, world bounds and agent settings. The tree tests build a small
 * hierarchy inside host.Build, keep its root in a captured local and then call the method under
 * test on that root. Sources go from CollectSourcesFromChildren into CalculateWorldBounds or
 * SelectSources, and modifiers go from GetModifiersFromChildren into CreateMarkups. The shared
 * Info accepts layer 8 and agent type 0, so objects on layer 12 or for other agents play the ones
 * to be refused.
 */
using System.Numerics;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Map;

public class NavMeshInfoTests
{
    private const int Walk = 8;
    private const int Other = 12;

    /// <summary>
    /// The mask is a bit set, so layer 8 becomes 1 &lt;&lt; 8 = 256; layer 12 is not in it.
    /// </summary>
    private static readonly NavMeshInfo Info = new() { agentTypeId = 0, layerMask = 1 << Walk };

    /// <summary>
    /// Compares by distance, so the error of the three axes together must stay below 0.0001. A NaN
    /// in the result fails too, because a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The position is in world space, but the collider size is local, so a scaled parent enlarges
    /// the box without moving it from the given point.
    /// </summary>
    private static SceneObject Box(Engine engine, SceneObject parent, Vector3 position, Vector3 size, int layer = Walk)
    {
        var obj = engine.CreateObject("Box", parent);
        obj.Layer = layer;
        obj.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    [Fact]
    public void BoundsWithNoSourcesAreATenthOfAUnitAroundTheOrigin()
    {
        using var host = new TestHost();
        SceneObject root = null!;
        host.Build(e => root = e.CreateObject("Root"));
        // Moving the root away from zero shows that the empty result does not follow it: the
        // centre must still be the world origin.
        root.Position = new Vector3(30f, 0f, 30f);

        var bounds = Info.CalculateWorldBounds(root, []);

        Assert.Equal(Vector3.Zero, bounds.Center);
        AssertNear(new Vector3(0.1f), bounds.Size);
    }

    [Fact]
    public void FarSourcesGiveBoundsThatStillReachBackToTheBuildersOriginIgnoringItsScale()
    {
        using var host = new TestHost();
        SceneObject root = null!;
        host.Build(e =>
        {
            root = e.CreateObject("Root");
            root.Position = new Vector3(10f, 0f, 0f);
            root.LocalScale = new Vector3(2f, 2f, 2f);
            // World x = 110 less the root's 10 gives 100 in the root's frame. The local size of 2
            // times the inherited scale of 2 gives 4, so the box reaches 2 units to each side of
            // its centre.
            Box(e, root, new Vector3(110f, 1f, 50f), new Vector3(2f, 2f, 2f));
        });

        var sources = Info.CollectSourcesFromChildren(root, NavMeshCollectGeometry.PhysicsColliders);
        var bounds = Info.CalculateWorldBounds(root, sources);

        // In the root's unscaled frame the box (4 units wide once the root's scale applies) stands at (100, 1, 50).
        Assert.Single(sources);
        // The box alone would start at (98, -1, 48). The origin pulls x and z down to 0, y keeps
        // -1, and a margin of 0.05 on each side gives the final corner. The far corner is (102, 3,
        // 52) plus the same margin.
        AssertNear(new Vector3(-0.05f, -1.05f, -0.05f), bounds.Min);
        AssertNear(new Vector3(102.05f, 3.05f, 52.05f), bounds.Max);
    }

    [Fact]
    public void ModifiersOutsideTheLayerMaskOrForOtherAgentsMakeNoMarkups()
    {
        using var host = new TestHost();
        var modifiers = new List<NavMeshModifier>();
        SceneObject root = null!;
        host.Build(e =>
        {
            root = e.CreateObject("Root");
            NavMeshModifier Add(int layer, int[] agents, bool ignore)
            {
                var obj = e.CreateObject("Modified", root);
                obj.Layer = layer;
                var m = obj.AddComponent<NavMeshModifier>();
                m.OverrideArea = true;
                m.Area = NavMeshArea.Jump;
                m.IgnoreFromBuild = ignore;
                m.AffectedAgents = agents;
                return m;
            }

            // These three cover a wrong layer, a wrong agent and a match, in that order. Only the
            // third, on layer 8 and for agent 0, may become a markup.
            modifiers.Add(Add(Other, [-1], false));
            modifiers.Add(Add(Walk, [3], false));
            modifiers.Add(Add(Walk, [0], true));
            // Left out of the expected list on purpose: its layer is accepted, so only being
            // disabled keeps it from being found.
            var disabled = Add(Walk, [-1], false);
            disabled.Enabled = false;
        });

        var found = Info.GetModifiersFromChildren(root);
        var markups = Info.CreateMarkups(found);

        // The first two modifiers are still in this list, which places the layer and agent checks
        // in CreateMarkups, while disabled modifiers already drop out in the search.
        Assert.Equal(modifiers, found);
        var markup = Assert.Single(markups);
        Assert.Same(modifiers[2].SceneObject, markup.Root);
        Assert.True(markup.OverrideArea);
        Assert.Equal(NavMeshArea.Jump, markup.Area);
        Assert.True(markup.IgnoreFromBuild);
    }

    [Fact]
    public void ModifierVolumesBecomeBoxSourcesWithAPositiveWorldSize()
    {
        using var host = new TestHost();
        SceneObject root = null!;
        host.Build(e =>
        {
            root = e.CreateObject("Root");
            var obj = e.CreateObject("Volume", root);
            obj.Layer = Walk;
            obj.Position = new Vector3(5f, 0f, 5f);
            obj.Rotation = MathUtil.Yaw(90f);
            // The negative x scale is the point of this set-up: it must mirror the offset of the
            // centre but must not make the size negative.
            obj.LocalScale = new Vector3(-2f, 1f, 3f);
            var v = obj.AddComponent<NavMeshModifierVolume>();
            v.Center = new Vector3(1f, 0f, 0f);
            v.Size = new Vector3(1f, 2f, 1f);
            v.Area = NavMeshArea.NotWalkable;

            // Two volumes that must give no source: one on a layer outside the mask, one on an
            // accepted layer but for agent 4 only.
            var elsewhere = e.CreateObject("Other volume", root);
            elsewhere.Layer = Other;
            elsewhere.AddComponent<NavMeshModifierVolume>();
            var otherAgent = e.CreateObject("Agent volume", root);
            otherAgent.Layer = Walk;
            otherAgent.AddComponent<NavMeshModifierVolume>().AffectedAgents = [4];
        });

        var sources = Info.CollectSourcesFromChildren(root, NavMeshCollectGeometry.PhysicsColliders);

        var source = Assert.Single(sources);
        Assert.Equal(NavMeshBuildSourceShape.ModifierBox, source.Shape);
        // Size times the absolute scale, axis by axis: 1 * 2, 2 * 1 and 1 * 3.
        Assert.Equal(new Vector3(2f, 2f, 3f), source.Size);
        Assert.Equal(NavMeshArea.NotWalkable, source.Area);
        Assert.Null(source.Component);

        // The centre (1, 0, 0), scaled by -2 to (-2, 0, 0), is turned by 90 degrees to (0, 0, 2); the box keeps unit scale.
        AssertNear(new Vector3(5f, 0f, 7f), Vector3.Transform(Vector3.Zero, source.Transform));
        // A unit x vector comes out with length 1 and turned to -z, so the transform holds the
        // rotation but neither the scale nor the mirroring, which are already in Size.
        AssertNear(Vector3.UnitZ * -1f, Vector3.TransformNormal(Vector3.UnitX, source.Transform));
    }

    /// <summary>
    /// Each row gives ignoreAgentSources, ignoreObstacleSources and the names left, in collection
    /// order. "Both" carries the two components, so either flag alone is enough to drop it.
    /// </summary>
    public static TheoryData<bool, bool, string[]> FilterCases => new()
    {
        { false, false, ["Plain", "Agent", "Obstacle", "Both", "(none)"] },
        { true, false, ["Plain", "Obstacle", "(none)"] },
        { false, true, ["Plain", "Agent", "(none)"] },
        { true, true, ["Plain", "(none)"] },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void AgentAndObstacleSourcesAreDroppedOnlyWhenAskedAndSourcesWithoutAComponentStay(bool agents, bool obstacles, string[] kept)
    {
        using var host = new TestHost();
        SceneObject root = null!;
        host.Build(e =>
        {
            root = e.CreateObject("Root");
            Box(e, root, Vector3.Zero, Vector3.One).Name = "Plain";
            var agent = Box(e, root, new Vector3(3f, 0f, 0f), Vector3.One);
            agent.Name = "Agent";
            agent.AddComponent<NavMeshAgent>();
            var obstacle = Box(e, root, new Vector3(6f, 0f, 0f), Vector3.One);
            obstacle.Name = "Obstacle";
            obstacle.AddComponent<NavMeshObstacle>();
            var both = Box(e, root, new Vector3(9f, 0f, 0f), Vector3.One);
            both.Name = "Both";
            both.AddComponent<NavMeshAgent>();
            both.AddComponent<NavMeshObstacle>();
        });
        var info = new NavMeshInfo { layerMask = 1 << Walk, ignoreAgentSources = agents, ignoreObstacleSources = obstacles };
        var sources = info.CollectSourcesFromChildren(root, NavMeshCollectGeometry.PhysicsColliders);
        // Added by hand because the boxes collected above have a collider as their component; this
        // one has none, so a filter that looks up components must cope with null.
        sources.Add(new NavMeshBuildSource { Shape = NavMeshBuildSourceShape.ModifierBox, Size = Vector3.One });

        info.SelectSources(ref sources);

        // The sequence is compared in order, so the selection must keep the order of the sources
        // as well as the right ones.
        Assert.Equal(kept, sources.Select(s => s.Component?.SceneObject.Name ?? "(none)"));
    }

    [Fact]
    public void BuildSettingsTakeTheAgentTypeAndOnlyTheOverridesThatAreOn()
    {
        using var host = new TestHost();
        var platform = host.Engine.Navigation.GetSettingsByID(0);

        // The sizes are set but their override flags stay off, so the result must equal the
        // platform's own settings and 256 and 0.3 must have no effect.
        var plain = new NavMeshInfo { tileSize = 256, voxelSize = 0.3f }.GetBuildSettings(host.Engine);
        var overridden = new NavMeshInfo { overrideTileSize = true, tileSize = 64, overrideVoxelSize = true, voxelSize = 0.3f }.GetBuildSettings(host.Engine);

        Assert.Equal(platform, plain);
        // Agent type 0 is known to the platform, so neither call may log the warning that the
        // unknown type gets in the next test.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.True(overridden.OverrideTileSize);
        Assert.Equal(64, overridden.TileSize);
        Assert.True(overridden.OverrideVoxelSize);
        Assert.Equal(0.3f, overridden.VoxelSize);
    }

    [Fact]
    public void AnUnknownAgentTypeIsWarnedAboutAndBuiltWithThePlatformsFallback()
    {
        using var host = new TestHost();

        var settings = new NavMeshInfo { agentTypeId = 42 }.GetBuildSettings(host.Engine);

        // The requested ID is kept in the result although the radius comes from the fallback
        // settings, and exactly one warning is logged.
        Assert.Equal(42, settings.AgentTypeId);
        Assert.Equal(NavigationSystem.DefaultSettings(-1).AgentRadius, settings.AgentRadius);
        var warning = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("No build settings for agent type ID 42", warning.Message);
    }
}
