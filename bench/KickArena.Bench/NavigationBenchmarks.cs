/*
 * Builds an arena of colliders, turns it into a navigation mesh, and times both that build and
 * path queries over it. Setup loads the scene, adds one mesh to the engine and draws the point
 * pairs; from then on the queries run against that mesh, since the data returned by Build is never
 * added. Collect refreshes the shared source list and bounds that each build reads, and Query does
 * the work for both the benchmark and the single timings. Each benchmark has its own cleanup,
 * which prints a spread of single timings before shutting the engine down.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;

namespace KickArena.Bench;

/// <summary>
/// The navigation mesh of the largest arena: 6 x 12 tiles of 10 x 10 units with crates, posts
/// and a turned block on every tile, four border walls. Measures the build (collection
/// included) and a sample plus a path query between random pairs across it; the cleanup prints
/// the median and 99th percentile of single queries.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private const int TilesX = 6;
    private const int TilesZ = 12;
    private const int PairCount = 1000;

    /// <summary>
    /// Reused by every Collect call, so repeated builds do not grow a new list each time.
    /// </summary>
    private readonly List<NavMeshBuildSource> _sources = new(1024);
    /// <summary>
    /// One path object serves all queries; each query overwrites the result of the one before.
    /// </summary>
    private readonly NavMeshPath _path = new();
    private readonly Vector3[] _from = new Vector3[PairCount];
    private readonly Vector3[] _to = new Vector3[PairCount];
    private Engine _engine = null!;
    private SceneObject _root = null!;
    private NavMeshBuildSettings _settings;
    private Bounds _bounds;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Scenes.Register(0, e => _root = BuildArena(e));
        // Loading runs the registered callback, which sets _root; Collect reads _root and so must
        // come after this.
        _engine.Scenes.LoadSceneNow(0);
        _settings = _engine.Navigation.GetSettingsByID(0);
        Collect();
        var data = _engine.Navigation.BuildNavMeshData(_settings, _sources, _bounds, Vector3.Zero, Quaternion.Identity);
        _engine.Navigation.AddNavMeshData(data);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// arena mesh: {data.PolygonCount} polygons, {data.LinkCount} links, voxel {data.VoxelSize}, {_sources.Count} sources"));

        // The fixed seed gives the same pairs in every run, which keeps results comparable.
        var random = new Random(7);
        for (var i = 0; i < PairCount; i++)
        {
            _from[i] = RandomFloorPoint(random);
            _to[i] = RandomFloorPoint(random);
        }
    }

    /// <summary>
    /// Runs only after the Build benchmark; the other benchmark has its own cleanup, so each must
    /// shut the engine down itself.
    /// </summary>
    [GlobalCleanup(Target = nameof(Build))]
    public void CleanupBuild()
    {
        // Single builds, timed one by one: the fastest is the figure least disturbed by a busy machine.
        var times = new double[20];
        for (var i = 0; i < times.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Build();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(times);
        // After the ascending sort index 0 is the fastest, and index 10 of 20 is the upper of the
        // two middle values.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"NavigationBenchmarks.Build fastest: {times[0]:F2} ms, median: {times[times.Length / 2]:F2} ms"));
        _engine.Shutdown();
    }

    [GlobalCleanup(Target = nameof(SampleAndPath))]
    public void Cleanup()
    {
        // Single queries, timed one by one, for the spread the mean hides.
        var times = new double[PairCount * 3];
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < PairCount; i++)
            {
                var start = Stopwatch.GetTimestamp();
                Query(i);
                // Each round fills its own block of 1000 slots: round 2, pair 5 lands in slot
                // 2005.
                times[(round * PairCount) + i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
        }

        Array.Sort(times);
        var median = times[times.Length / 2];
        // With 3000 timings this is index 2970, which leaves 29 slower ones above it.
        var p99 = times[(int)(times.Length * 0.99)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"NavigationBenchmarks.SampleAndPath median: {median:F2} us, p99: {p99:F2} us"));
        _engine.Shutdown();
    }

    /// <summary>Collecting the sources and building the mesh data of the whole arena.</summary>
    [Benchmark]
    [QuickUnit("arena build")]
    public NavMeshData Build()
    {
        // Collected again on each call although the arena does not change, so that the measured
        // time includes the collection.
        Collect();
        return _engine.Navigation.BuildNavMeshData(_settings, _sources, _bounds, Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>SamplePosition of a random point, then CalculatePath to another, across the arena.</summary>
    [Benchmark(OperationsPerInvoke = PairCount)]
    [QuickUnit("sample + path")]
    public int SampleAndPath()
    {
        // The corner total is returned so that the queries have a used result and cannot be
        // optimised away.
        var corners = 0;
        for (var i = 0; i < PairCount; i++)
        {
            corners += Query(i);
        }

        return corners;
    }

    private int Query(int i)
    {
        _next = i;
        var nav = _engine.Navigation;
        // A random start can fall inside an obstacle, so it is first moved to a mesh point within
        // 4 units. If there is none, the pair counts as 0 corners and no path is calculated. The
        // destination is passed on unsampled.
        if (!nav.SamplePosition(_from[_next], out var hit, 4f, NavMeshArea.AllAreas))
        {
            return 0;
        }

        nav.CalculatePath(hit.Position, _to[_next], NavMeshArea.AllAreas, _path);
        return _path.CornerCount;
    }

    private void Collect()
    {
        // Emptied first so that a build sees only the sources of this collection.
        _sources.Clear();
        _engine.Navigation.CollectSources(_root, -1, NavMeshCollectGeometry.PhysicsColliders, NavMeshArea.Walkable, null, _sources);
        // Starting from a point at the origin adds no space, because the arena already covers it:
        // the walls begin at -0.5 and the floor's top is at height 0.
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var s in _sources)
        {
            bounds.Encapsulate(s.GetWorldBounds());
        }

        // Adds 0.1 to the size on each axis, so that the outermost faces do not lie exactly on the
        // edge of the build volume.
        _bounds = new Bounds(bounds.Center, bounds.Size + new Vector3(0.1f));
    }

    /// <summary>
    /// Gives x from 0 to 60 and z from 0 to 120, at height 0, the top of the floor. Obstacles are
    /// not avoided.
    /// </summary>
    private static Vector3 RandomFloorPoint(Random random) =>
        new((float)(random.NextDouble() * TilesX * 10), 0f, (float)(random.NextDouble() * TilesZ * 10));

    /// <summary>Floor tiles, five obstacles per tile (two crates, two posts, a block turned 30 degrees) and the border walls.</summary>
    internal static SceneObject BuildArena(Engine engine)
    {
        var root = engine.CreateObject("Arena");
        var w = TilesX * 10f;
        var d = TilesZ * 10f;
        for (var x = 0; x < TilesX; x++)
        {
            for (var z = 0; z < TilesZ; z++)
            {
                // The tile's low corner; the offsets below are measured from it, so tile (2, 3)
                // starts at (20, 0, 30).
                var o = new Vector3(x * 10, 0, z * 10);
                // The floor slab is 1 thick and centred at -0.5, which puts its top at height 0.
                Box(engine, root, o + new Vector3(5, -0.5f, 5), new Vector3(10, 1, 10), 0f);
                Box(engine, root, o + new Vector3(2.5f, 0.75f, 2.5f), new Vector3(1.5f, 1.5f, 1.5f), 0f);
                Box(engine, root, o + new Vector3(7.2f, 0.5f, 3.1f), new Vector3(1f, 1f, 2.5f), 0f);
                Box(engine, root, o + new Vector3(5f, 1f, 6.5f), new Vector3(3f, 2f, 1f), 30f);
                var post = engine.CreateObject("Post", root);
                post.Position = o + new Vector3(2.5f, 1f, 7.5f);
                post.AddComponent<CapsuleCollider>().Radius = 0.4f;
                var ball = engine.CreateObject("Ball", root);
                ball.Position = o + new Vector3(8f, 0.6f, 8f);
                ball.AddComponent<SphereCollider>().Radius = 0.6f;
            }
        }

        // These two walls are 1 longer than the arena is wide, running from x = -0.5 to 60.5, so
        // they close the corners that the side walls, exactly as long as the arena, leave open.
        Box(engine, root, new Vector3(w / 2, 1, -0.25f), new Vector3(w + 1, 2, 0.5f), 0f);
        Box(engine, root, new Vector3(w / 2, 1, d + 0.25f), new Vector3(w + 1, 2, 0.5f), 0f);
        Box(engine, root, new Vector3(-0.25f, 1, d / 2), new Vector3(0.5f, 2, d), 0f);
        Box(engine, root, new Vector3(w + 0.25f, 1, d / 2), new Vector3(0.5f, 2, d), 0f);
        return root;
    }

    /// <summary>
    /// Boxes hang under the root because sources are collected from there. The yaw is in degrees,
    /// and the size goes to the collider, leaving the object's scale alone.
    /// </summary>
    private static void Box(Engine engine, SceneObject root, Vector3 position, Vector3 size, float yaw)
    {
        var obj = engine.CreateObject("Box", root);
        obj.Position = position;
        obj.Rotation = MathUtil.Yaw(yaw);
        obj.AddComponent<BoxCollider>().Size = size;
    }
}
