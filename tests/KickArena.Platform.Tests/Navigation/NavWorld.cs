using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Navigation;

/// <summary>A small level of box colliders under one root, and helpers to build and check its mesh.</summary>
internal sealed class NavWorld : IDisposable
{
    public NavWorld()
    {
        Host = new TestHost().Build(e => Root = e.CreateObject("Level"));
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public NavigationSystem Nav => Engine.Navigation;

    public SceneObject Root { get; private set; } = null!;

    public NavMeshDataInstance Instance { get; private set; }

    public NavMeshData? Data { get; private set; }

    /// <summary>A box collider of the given world min and max corners (axis-aligned), under the root.</summary>
    public SceneObject Box(string name, Vector3 min, Vector3 max, SceneObject? parent = null)
    {
        var obj = Engine.CreateObject(name, parent ?? Root);
        obj.Position = (min + max) * 0.5f;
        obj.AddComponent<BoxCollider>().Size = max - min;
        return obj;
    }

    /// <summary>A floor of the given extent whose top is at height 0.</summary>
    public SceneObject Floor(float width, float depth) => Box("Floor", new Vector3(0, -1, 0), new Vector3(width, 0, depth));

    /// <summary>Collects the root's colliders, builds with the settings and makes the mesh active (replacing the previous one).</summary>
    public NavMeshData Bake(NavMeshBuildSettings? settings = null, IReadOnlyList<NavMeshBuildMarkup>? markups = null, Action<List<NavMeshBuildSource>>? edit = null)
    {
        var sources = new List<NavMeshBuildSource>();
        Nav.CollectSources(Root, -1, NavMeshCollectGeometry.PhysicsColliders, NavMeshArea.Walkable, markups, sources);
        edit?.Invoke(sources);
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var s in sources)
        {
            bounds.Encapsulate(s.GetWorldBounds());
        }

        bounds = new Bounds(bounds.Center, bounds.Size + new Vector3(0.1f));
        var data = Nav.BuildNavMeshData(settings ?? Nav.GetSettingsByID(0), sources, bounds, Vector3.Zero, Quaternion.Identity);
        Nav.RemoveNavMeshData(Instance);
        Instance = Nav.AddNavMeshData(data);
        Data = data;
        return data;
    }

    /// <summary>True when the point lies on the mesh (a polygon within a hair horizontally, at about its height).</summary>
    public bool OnMesh(Vector3 p) => Nav.SamplePosition(p, out var hit, 0.02f, NavMeshArea.AllAreas) && MathF.Abs(hit.Position.Y - p.Y) < 0.02f;

    /// <summary>Checks every segment of a path at small steps: each point on the mesh.</summary>
    public void AssertPathOnMesh(ReadOnlySpan<Vector3> corners, float step = 0.05f)
    {
        for (var i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            var n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (var k = 0; k <= n; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)n);
                Assert.True(OnMesh(p), $"segment {i - 1}-{i} leaves the mesh at {p}");
            }
        }
    }

    public void Dispose() => Host.Dispose();
}
