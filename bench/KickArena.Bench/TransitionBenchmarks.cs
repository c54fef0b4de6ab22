using BenchmarkDotNet.Attributes;
using KickArena.Content;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Scenes;

namespace KickArena.Bench;

/// <summary>
/// A level transition as a player's run makes it: Continue on the victory screen (the next level
/// of the repeating block built, the player placed, the NPCs spawned) and the frames until they
/// stand, after a first pass through every look, with the largest arenas prepared as the desktop
/// does. Its time and what it allocates are the hitch a player could feel between two levels.
/// </summary>
[MemoryDiagnoser]
public class TransitionBenchmarks
{
    /// <summary>Frames after Continue until the NPCs have spawned (three late callbacks, and one to spare).</summary>
    private const int SettleFrames = 4;

    private Engine _engine = null!;
    private GameScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = GameContentLoader.Load();
        _engine = new Engine(new EngineOptions { Seed = 5 });
        _engine.Input.SetBackend(new ScriptedInputBackend(1280, 720));
        GameScene.Register(_engine, content, new GameSceneOptions
        {
            Level = 0,
            AdsOff = true,
            PrepareLargestArenas = true,
            CompactMemoryAfterLevelLoad = false,
        });
        _engine.Scenes.LoadSceneNow(GameScene.SceneIndex);
        _scene = GameScene.Find(_engine) ?? throw new InvalidOperationException("The game scene was not built.");
        _scene.Camera.SetPixelSize(1280, 720);
        _engine.Tick(Time.DefaultFixedDeltaTime);

        // Every authored level once and the repeating block twice: each look, each arena size
        // and each crowd has been met before a transition is measured.
        var levels = _scene.Arena.MapManager.UniqueLevelsCount;
        for (var i = 0; i < levels + 40; i++)
        {
            Transition();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    /// <summary>Continue to the next level, and the frames until its NPCs stand.</summary>
    [Benchmark]
    [QuickUnit("transition", Percentiles = true)]
    public void Transition()
    {
        _scene.Game.NextGame();
        for (var i = 0; i < SettleFrames; i++)
        {
            _engine.Tick(Time.DefaultFixedDeltaTime);
        }
    }
}
