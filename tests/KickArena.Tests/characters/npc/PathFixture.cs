/*
 * Builds the small world the path tests run in. The host's build step creates the level boxes and
 * the path manager; the mesh is then baked from the colliders under Level and registered with the
 * engine's navigation. NPCs are added later by the tests and are no part of the mesh.
 */
using System.Numerics;
using KickArena.Characters.Npc;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Characters.Npc;

/// <summary>A 20 x 20 floor with a wall across its middle (open at the far end), its navigation mesh, and a path manager.</summary>
internal sealed class PathFixture : IDisposable
{
    public PathFixture(int budget = 3)
    {
        Host = new TestHost().Build(engine =>
        {
            Level = engine.CreateObject("Level");
            // Boxes are parented to Level because the mesh sources are collected from that object.
            // The floor's top lies at y = 0, the height at which paths run.
            Box(engine, new Vector3(0, -1, 0), new Vector3(20, 0, 20));
            Box(engine, new Vector3(9.5f, 0, 0), new Vector3(10.5f, 2, 15));
            Manager = engine.CreateObject("Paths").AddComponent<NpcPathManager>();
            Manager.maxOperationInFrame = budget;
        });

        var nav = Engine.Navigation;
        var sources = new List<NavMeshBuildSource>();
        nav.CollectSources(Level, -1, NavMeshCollectGeometry.PhysicsColliders, NavMeshArea.Walkable, null, sources);
        // Reaches half a unit past the floor on each side and above the 2 high wall, so that no
        // geometry is cut off.
        var bounds = Bounds.FromMinMax(new Vector3(-0.5f, -1.5f, -0.5f), new Vector3(20.5f, 3f, 20.5f));
        nav.AddNavMeshData(nav.BuildNavMeshData(nav.GetSettingsByID(0), sources, bounds, Vector3.Zero, Quaternion.Identity));
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public SceneObject Level { get; private set; } = null!;

    public NpcPathManager Manager { get; private set; } = null!;

    public TestPresenter Npc(Vector3 position, string name = "Npc")
    {
        var obj = Engine.CreateObject(name);
        obj.Position = position;
        return obj.AddComponent<TestPresenter>();
    }

    /// <summary>NPCs standing in a row on the floor, left of the wall.</summary>
    public List<TestPresenter> Npcs(int count)
    {
        var list = new List<TestPresenter>();
        for (var i = 0; i < count; i++)
        {
            // Eight to a row, rows 2 apart: NPC 9 stands at (2, 0, 3). The largest x is 8, which
            // keeps them clear of the wall at 9.5.
            list.Add(Npc(new Vector3(1 + (i % 8), 0, 1 + (i / 8 * 2)), "Npc " + i));
        }

        return list;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Turns two opposite corners into a centre and a size: the wall becomes a 1 x 2 x 15 box
    /// centred on (10, 1, 7.5).
    /// </summary>
    private void Box(Engine engine, Vector3 min, Vector3 max)
    {
        var obj = engine.CreateObject("Box", Level);
        obj.Position = (min + max) * 0.5f;
        obj.AddComponent<BoxCollider>().Size = max - min;
    }
}
