using KickArena.Characters;
using KickArena.Content;
using KickArena.Game;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Input;
using KickArena.Scenes;

namespace KickArena.Bench;

/// <summary>
/// The game scene as a run builds it (managers, camera, UI, effects, footprints, music), playing
/// the largest authored arena with a crowd of civilians and gunmen half and half, or nobody; the
/// player cannot die, so the level goes on for as long as a bench needs. The arena can be made
/// larger than authored, its tile grid stretched in both directions by the same factor, so that a
/// larger crowd can stand as thinly as a smaller one does on the authored arena.
/// </summary>
internal sealed class CrowdScene
{
    private CrowdScene(Engine engine, ScriptedInputBackend devices, GameScene scene, LevelConfig level)
    {
        Engine = engine;
        Devices = devices;
        Scene = scene;
        Level = level;
    }

    public Engine Engine { get; }

    /// <summary>The keys, mouse and screen the scene reads.</summary>
    public ScriptedInputBackend Devices { get; }

    public GameScene Scene { get; }

    /// <summary>The level played.</summary>
    public LevelConfig Level { get; }

    /// <summary>True while the level is being played on the chosen arena.</summary>
    public bool Playing => Scene.Game.CurrentState == GameEvent.StartLevel && ReferenceEquals(Scene.Arena.MapManager.CurrentLevel, Level);

    /// <summary>The arena's size in tiles, as played.</summary>
    public Vector2Int Tiles => Level.TileSize;

    /// <summary>
    /// Builds the scene on the largest authored arena, its floor area times
    /// <paramref name="areaScale"/> (the tile grid's two sides each times its square root, to the
    /// nearest tile), the same tiles, obstacles and walls laid out by the game's own map builder.
    /// </summary>
    public static CrowdScene Build(int npcCount, int seed, float areaScale = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(areaScale, 1f);
        var content = GameContentLoader.Load();
        var engine = new Engine(new EngineOptions { Seed = seed });
        var devices = new ScriptedInputBackend(1280, 720);
        engine.Input.SetBackend(devices);
        GameScene.Register(engine, content, new GameSceneOptions { Level = 0, StartAtOnce = false, AdsOff = true });
        engine.Scenes.LoadSceneNow(GameScene.SceneIndex);
        var scene = GameScene.Find(engine) ?? throw new InvalidOperationException("The game scene was not built.");
        scene.Camera.SetPixelSize(1280, 720);

        // Before the scene's first frame builds its level: the largest arena of the content.
        var map = scene.Arena.MapManager;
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

        LevelNpcInfo[] crowd = npcCount > 0
            ? [new(NpcType.Civil, npcCount / 2), new(NpcType.Revolver, npcCount - (npcCount / 2))]
            : [];
        var side = MathF.Sqrt(areaScale);
        var tiles = new Vector2Int((int)MathF.Round(largest!.TileSize.X * side), (int)MathF.Round(largest.TileSize.Y * side));
        var played = new LevelConfig(largest.Direction, tiles, crowd);
        map.mapConfigs = [new MapConfig(widest!.Setting, [played], "bench")];
        scene.Player.CurrentPlayer!.Setup(int.MaxValue);
        engine.Tick(Time.DefaultFixedDeltaTime);
        scene.Game.StartGame();
        return new CrowdScene(engine, devices, scene, played);
    }
}
