using System.Numerics;
using BenchmarkDotNet.Attributes;
using KickArena.Characters;
using KickArena.Characters.Npc;
using KickArena.Characters.Player;
using KickArena.Content;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using KickArena.Scenes;

namespace KickArena.Bench;

/// <summary>
/// A whole headless frame of the largest authored arena with 300 NPCs, civilians and gunmen
/// half and half, around a player who stands at the start and never dies: civilians wander and
/// flee, gunmen chase along paths served at the path manager's budget and fire, shots fly.
/// </summary>
[MemoryDiagnoser]
public class NpcBenchmarks
{
    private const int NpcCount = 300;

    private Engine _engine = null!;

    /// <summary>The live NPCs after the warm-up (for a look at the scene's state).</summary>
    public NpcManager Npcs { get; private set; } = null!;


    [GlobalSetup]
    public void Setup()
    {
        var arena = ArenaContentLoader.Load();
        var npcContent = NpcContentLoader.Load(arena);
        _engine = new Engine(new EngineOptions { Seed = 5 });
        _engine.Scenes.Register(0, engine =>
        {
            // Built inactive, so that every reference is set before the first creation callback.
            var root = engine.CreateObject("Scene");
            root.SetActive(false);
            var pool = engine.CreateObject("Pool", root).AddComponent<PoolManager>();
            var setup = ArenaSetup.Create(engine, arena, pool, root);
            var effects = engine.CreateObject("Effects", root).AddComponent<EffectManager>();
            effects.poolManager = pool;
            effects.effectDatabase = EffectTemplates.Build(engine, EffectContentLoader.Load());
            var shots = ShotSetup.Create(engine, ShotContentLoader.Load(), pool, effects, parent: root);
            var npcs = NpcSetup.Create(engine, npcContent, setup, arena.NpcAgentId, pool, effects, shots, root);
            Npcs = npcs.NpcManager;

            var templates = PlayerTemplates.Build(engine, PlayerContentLoader.Load());
            var player = engine.Instantiate(templates.Presenter);
            player.InstallModel(engine.Instantiate(templates.Model));
            player.Setup(int.MaxValue);
            var target = root.AddComponent<StandingPlayer>();
            target.player = player;
            target.map = setup.MapManager;
            npcs.SetPlayer(target);

            // The largest authored arena, peopled with the whole crowd.
            var largest = default(Vector2Int);
            TileMapDatabase? setting = null;
            foreach (var config in setup.Templates.MapConfigs)
            {
                foreach (var level in config.Levels)
                {
                    if (level.TileSize.X * level.TileSize.Y > largest.X * largest.Y)
                    {
                        largest = level.TileSize;
                        setting = config.Setting;
                    }
                }
            }

            LevelNpcInfo[] mix = [new(NpcType.Civil, NpcCount / 2), new(NpcType.Revolver, NpcCount - (NpcCount / 2))];
            setup.MapManager.mapConfigs = [new MapConfig(setting!, [new LevelConfig(LevelDirection.Up, largest, mix)], "bench")];
            target.level = 0;
            root.SetActive(true);
        });
        _engine.Scenes.LoadSceneNow(0);

        // Fill the pools, let the gunmen find the player, and let every path list and navigation
        // buffer reach the size the crowd needs: a minute of game time.
        for (var i = 0; i < 3000; i++)
        {
            Frame();
        }

        // A frame of an empty arena measures nothing: make sure the crowd is there and busy.
        if (Npcs.NpcPresenters.Count != NpcCount)
        {
            throw new InvalidOperationException($"{Npcs.NpcPresenters.Count} NPCs spawned, not {NpcCount}. ");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    /// <summary>One frame of 0.02 s: one physics step, every NPC's behaviour, the paths of the frame, the shots.</summary>
    [Benchmark]
    [QuickUnit("frame", Percentiles = true)]
    public void Frame() => _engine.Tick(Time.DefaultFixedDeltaTime);

    /// <summary>The player as the NPCs see it, put at the level's start when the level is built.</summary>
    public sealed class StandingPlayer : Component, IPlayerTarget
    {
        public PlayerPresenter? player;
        public MapManager? map;
        public int level = -1;

        public bool TryGetPlayerPosition(out Vector3 position)
        {
            position = player?.SceneObject.Position ?? Vector3.Zero;
            return player is not null;
        }

        public bool TryGetPlayer(out CharacterPresenter? presenter)
        {
            presenter = player;
            return player is not null;
        }

        public bool IsPlayer(SceneObject? gObject) => player is not null && ReferenceEquals(player.SceneObject, gObject);

        protected internal override void Start()
        {
            map!.GenerateMap(level);
            player!.SceneObject.Position = map.StartPosition;
            player.Resurrect();
        }
    }
}
