using System.Numerics;
using BenchmarkDotNet.Attributes;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Scenes;

namespace KickArena.Bench;

/// <summary>
/// A whole headless frame of the game scene as a run builds it (managers, camera, UI, effects,
/// footprints, music, ads) on the largest authored arena, empty or with 300 or 1,000 NPCs
/// (civilians and gunmen half and half, paths served at the path manager's budget, shots flying).
/// In the empty arena the player walks under the keys, forward and turning now and then, into
/// walls and round obstacles; in the crowd it stands at the start and kicks whoever comes in reach.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks : CrowdFrameBenchmark
{
    /// <summary>NPCs in the arena besides the player: none, the crowd of the 300-NPC target, or a larger one.</summary>
    [Params(0, 300, 1000)]
    public int Npcs { get; set; }

    protected override int Crowd => Npcs;
}

/// <summary>
/// The frame of <see cref="SceneFrameBenchmarks"/> with its 1,000 NPCs on an arena of 1000/300
/// times the largest authored one's floor (the same tiles, obstacles and walls, the grid's sides
/// each stretched by the square root), so they stand as thinly as the 300 do there: next to the
/// two figures on the authored arena, it tells how the frame grows with the crowd apart from how
/// it grows with the crowd's density.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameSpreadBenchmarks : CrowdFrameBenchmark
{
    /// <summary>The crowd whose density matches the 300 NPCs' on the authored arena.</summary>
    [Params(1000)]
    public int Npcs { get; set; }

    protected override int Crowd => Npcs;

    protected override float AreaScale => Npcs / 300f;
}

/// <summary>The game scene's frame with a crowd, warmed up and checked before it is timed.</summary>
public abstract class CrowdFrameBenchmark
{
    /// <summary>Frames between changes of the held keys (of a player walking the empty arena).</summary>
    private const int TurnEvery = 45;

    private static readonly Key[][] s_walks =
    [
        [Key.W], [Key.W, Key.D], [Key.D], [Key.S, Key.D], [Key.S], [Key.S, Key.A], [Key.A], [Key.W, Key.A],
    ];

    private Engine _engine = null!;
    private ScriptedInputBackend _devices = null!;
    private GameScene _scene = null!;
    private int _frame;
    private int _walk;

    /// <summary>NPCs in the arena besides the player.</summary>
    protected abstract int Crowd { get; }

    /// <summary>The arena's floor area over the largest authored arena's.</summary>
    protected virtual float AreaScale => 1f;

    [GlobalSetup]
    public void Setup()
    {
        var crowd = CrowdScene.Build(Crowd, seed: 3, AreaScale);
        (_engine, _devices, _scene) = (crowd.Engine, crowd.Devices, crowd.Scene);
        var start = _scene.Player.CurrentPlayer?.SceneObject.Position ?? default;

        // Let every list, pool and buffer reach its size, the gunmen find the player and the
        // paths come: two minutes of walking, longer than a print lives.
        for (var i = 0; i < 6000; i++)
        {
            Frame();
        }

        var walked = Vector3.Distance(start, _scene.Player.CurrentPlayer?.SceneObject.Position ?? start);
        var live = _scene.Npcs.NpcManager.GetLiveNpcsCount();
        if (!crowd.Playing || (Crowd == 0 && walked < 1f) || live < Crowd * 3 / 4)
        {
            throw new InvalidOperationException($"The bench is not walking its arena ({crowd.Tiles.X} x {crowd.Tiles.Y} tiles): {_scene.Game.CurrentState}, {walked} m from the start, {live} NPCs alive.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    /// <summary>One frame of 0.02 s of the game scene with the player walking.</summary>
    [Benchmark]
    [QuickUnit("frame", Percentiles = true)]
    public void Frame()
    {
        // With the crowd the player stands at the start: walking, it kicks its way through it.
        if (++_frame % TurnEvery == 0 && Crowd == 0)
        {
            Hold(s_walks[_walk], false);
            _walk = (_walk + 3) % s_walks.Length;
            Hold(s_walks[_walk], true);
        }

        _engine.Tick(Time.DefaultFixedDeltaTime);
    }

    private void Hold(Key[] keys, bool held)
    {
        foreach (var key in keys)
        {
            _devices.SetKey(key, held);
        }
    }
}
