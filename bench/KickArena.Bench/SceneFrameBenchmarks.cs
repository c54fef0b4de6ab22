using System.Numerics;
using BenchmarkDotNet.Attributes;
using KickArena.Content;
using KickArena.Game;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Scenes;

namespace KickArena.Bench;

/// <summary>
/// A whole headless frame of the game scene as a run builds it (managers, camera, UI, effects,
/// footprints, music, ads) on the largest authored arena with nobody else in it, the player
/// walking under the keys: forward, turning now and then, into walls and round obstacles.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    /// <summary>Frames between changes of the held keys.</summary>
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

    [GlobalSetup]
    public void Setup()
    {
        var content = GameContentLoader.Load();
        _engine = new Engine(new EngineOptions { Seed = 3 });
        _devices = new ScriptedInputBackend(1280, 720);
        _engine.Input.SetBackend(_devices);
        GameScene.Register(_engine, content, new GameSceneOptions { Level = 0, StartAtOnce = false, AdsOff = true });
        _engine.Scenes.LoadSceneNow(GameScene.SceneIndex);
        _scene = GameScene.Find(_engine) ?? throw new InvalidOperationException("The game scene was not built.");
        _scene.Camera.SetPixelSize(1280, 720);

        // Before the scene's first frame builds its level: the largest arena of the content, empty.
        var map = _scene.Arena.MapManager;
        MapConfig? widest = null;
        LevelConfig? largest = null;
        foreach (var config in map.mapConfigs)
        {
            foreach (var level in config.Levels)
            {
                if (largest is null || (level.TileSize.X * level.TileSize.Y) > (largest.TileSize.X * largest.TileSize.Y))
                {
                    (widest, largest) = (config, level);
                }
            }
        }

        map.mapConfigs = [new MapConfig(widest!.Setting, [new LevelConfig(largest!.Direction, largest.TileSize, [])], "bench")];
        _engine.Tick(Time.DefaultFixedDeltaTime);
        _scene.Game.StartGame();

        var start = _scene.Player.CurrentPlayer?.SceneObject.Position ?? default;

        // Let every list, pool and buffer reach its size: two minutes of walking, longer than a print lives.
        for (var i = 0; i < 6000; i++)
        {
            Frame();
        }

        var walked = Vector3.Distance(start, _scene.Player.CurrentPlayer?.SceneObject.Position ?? start);
        if (_scene.Game.CurrentState != GameEvent.StartLevel || map.CurrentLevel?.TileSize != largest.TileSize || walked < 1f)
        {
            throw new InvalidOperationException($"The bench is not walking the largest arena: {_scene.Game.CurrentState}, {map.CurrentLevel}, {walked} m from the start.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    /// <summary>One frame of 0.02 s of the game scene with the player walking.</summary>
    [Benchmark]
    [QuickUnit("frame", Percentiles = true)]
    public void Frame()
    {
        if (++_frame % TurnEvery == 0)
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
