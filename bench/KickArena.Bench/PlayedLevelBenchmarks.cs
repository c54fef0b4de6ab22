using BenchmarkDotNet.Attributes;
using KickArena.Content;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Scenes;

namespace KickArena.Bench;

/// <summary>
/// A whole headless frame of the game scene as the desktop runs it, on the largest authored
/// level with its own NPCs, the player walking to and fro under the keys and never dying:
/// input, behaviours, physics, paths, shots, effects, camera, UI, music.
/// </summary>
[MemoryDiagnoser]
public class PlayedLevelBenchmarks
{
    /// <summary>Frames the keys hold one way before turning.</summary>
    private const int Leg = 90;

    private Engine _engine = null!;
    private ScriptedInputBackend _keys = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var content = GameContentLoader.Load();
        _engine = new Engine(new EngineOptions { Seed = 9 });
        _keys = new ScriptedInputBackend(1280, 720);
        _keys.SetFocus(true);
        _engine.Input.SetBackend(_keys);
        GameScene.Register(_engine, content, new GameSceneOptions { Level = LargestLevel(content.Arena), AdsOff = true });
        _engine.Scenes.LoadSceneNow(GameScene.SceneIndex);
        var scene = GameScene.Find(_engine)!;
        scene.Camera.SetPixelSize(1280, 720);
        Frame();

        // The gunmen must not end the level: the measured frame is one of play.
        var player = scene.Player.CurrentPlayer!;
        player.Setup(int.MaxValue);
        player.Resurrect();

        // Fill the pools and let paths and buffers reach their working size: a minute of play.
        for (var i = 0; i < 3600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    /// <summary>One frame of 1/60 s, the keys turning the player round every <see cref="Leg"/> frames.</summary>
    [Benchmark]
    [QuickUnit("frame", Percentiles = true)]
    public void Frame()
    {
        var leg = (_frame++ / Leg) % 4;
        _keys.SetKey(Key.D, leg == 0);
        _keys.SetKey(Key.W, leg == 1);
        _keys.SetKey(Key.A, leg == 2);
        _keys.SetKey(Key.S, leg == 3);
        _engine.Tick(1f / 60f);
    }

    /// <summary>The number of the largest authored level (the first of them when several tie).</summary>
    private static int LargestLevel(ArenaContent arena)
    {
        var best = 0;
        var bestArea = -1;
        var number = 0;
        foreach (var block in arena.Blocks)
        {
            foreach (var level in block.Levels)
            {
                var area = level.TileSize.X * level.TileSize.Y;
                if (area > bestArea)
                {
                    (best, bestArea) = (number, area);
                }

                number++;
            }
        }

        return best;
    }
}
