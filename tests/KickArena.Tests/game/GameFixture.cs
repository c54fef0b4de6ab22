/*
 * Builds a whole game scene in a test host, so that tests can drive the real managers and watch
 * the results through properties. The constructor creates the objects under one inactive root,
 * wires their fields to each other, and activates the root last. NPCs, shots and ads are replaced
 * by small counting doubles, which let a test cause NPC deaths and see what the game manager asked
 * for. Map loads and state changes are appended to lists from events, in the order they are
 * raised. Disposing the fixture disposes the host.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using KickArena.Characters;
using KickArena.Characters.Npc;
using KickArena.Characters.Player;
using KickArena.Content;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Game;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Settings;
using KickArena.Platform.Testing;
using KickArena.Scenes;
using KickArena.Shots;
using KickArena.Tests.Characters.Player;
using KickArena.UI;

namespace KickArena.Tests.Game;

/// <summary>
/// The game scene's flow with real managers: a level counter, a map of plain pieces whose levels
/// the test gives, the player from the authored templates, effects, plain panels, and NPCs the
/// test kills.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    private static readonly FootprintContent s_footprints = FootprintContentLoader.Load();

    /// <summary>
    /// A negative storedLevel leaves the settings without a saved level, as on a first run; 0 or
    /// more is saved under the level key, so 0 still counts as a stored value.
    /// </summary>
    public GameFixture(int repeatLastCount, LevelConfig[] levels, float failDelay = 1f, int storedLevel = -1)
    {
        Host = new TestHost(new EngineOptions { Seed = 11 });
        // The level is written before the scene is built, so that it is already in the settings
        // whenever the level manager first reads it.
        if (storedLevel >= 0)
        {
            Host.Engine.Settings.SetInt(LevelManager.SaveKey, storedLevel);
        }

        Host.Build(engine =>
        {
            var root = engine.CreateObject("Game");
            // The root stays inactive until the last line of the build. Activating it earlier
            // would bring components to life while the fields they depend on are still null.
            root.SetActive(false);
            // This one pool is shared by the tiles, the effects, the player and the footprints.
            var pool = engine.CreateObject("Pool", root).AddComponent<PoolManager>();
            Pool = pool;
            var tiles = engine.CreateObject("Arena", root).AddComponent<TileManager>();
            tiles.poolManager = pool;
            tiles.surfaceInfo = new TileManager.DetailInfo { Detail = engine.CreateTemplate("Floor"), BaseSize = new Vector2(10f, 10f) };
            tiles.wallInfo = new TileManager.DetailInfo { Detail = engine.CreateTemplate("Wall"), BaseSize = new Vector2(10f, 1f) };
            tiles.angleInfo = new TileManager.DetailInfo { Detail = engine.CreateTemplate("Corner"), BaseSize = new Vector2(1f, 1f) };
            var tileMap = engine.CreateTemplate("Tile map").AddComponent<TileMapElement>();
            Map = engine.CreateObject("Map", root).AddComponent<MapManager>();
            Map.tileManager = tiles;
            Map.repeatLastCount = repeatLastCount;
            // There is a single map configuration with a single tile map template, so the levels
            // passed in are the only thing that varies between tests.
            Map.mapConfigs = [new MapConfig(new TileMapDatabase(engine.Random, [tileMap]), levels)];
            // Subscribing while the root is inactive means a load made during activation is
            // recorded as well.
            Map.OnLoadLevel += (level, _) => Loads.Add(level);

            Levels = engine.CreateObject("Levels", root).AddComponent<LevelManager>();
            Effects = engine.CreateObject("Effects", root).AddComponent<EffectManager>();
            Effects.poolManager = pool;
            Effects.effectDatabase = EffectTemplates.Build(engine, EffectContentLoader.Load());

            var templates = PlayerTemplates.Build(engine, PlayerFixture.Content);
            var behaviours = engine.CreateObject("Player behaviours", root);
            var steering = behaviours.AddComponent<StandingBehaviour>();
            var behaviourManager = behaviours.AddComponent<PlayerBehaviourManager>();
            behaviourManager.defaultBehaviour = steering;
            Player = engine.CreateObject("Player manager", root).AddComponent<PlayerManager>();
            Player.playerHp = 3;
            Player.playerPresenterTemplate = templates.Presenter;
            Player.modelTemplate = templates.Model;
            Player.poolManager = pool;
            Player.playerBehaviourManager = behaviourManager;
            Player.mapManager = Map;
            Player.effectManager = Effects;

            // Footprints need the player and the effects, so they come after both. Their play
            // state depends on the game manager, which does not exist yet, and is set further
            // down.
            Footprints = FootprintsSetup.Create(engine, s_footprints, Player, pool, Effects, root);

            var ui = engine.CreateObject("UI", root);
            var panels = new List<Panel>();
            foreach (var type in new[] { PanelType.Menu, PanelType.Game, PanelType.Fail, PanelType.Win })
            {
                var panel = engine.CreateObject(type.ToString(), ui).AddComponent<PlainPanel>();
                panel.type = type;
                panels.Add(panel);
            }

            Panels = ui.AddComponent<PanelManager>();
            Panels.startPanelType = PanelType.Menu;
            Panels.allPanels = [.. panels];

            Game = engine.CreateObject("Game manager", root).AddComponent<GameManager>();
            Game.failDelay = failDelay;
            Game.levelManager = Levels;
            Game.mapManager = Map;
            Game.playerManager = Player;
            // The doubles come from property initializers, which run before the constructor body,
            // so they are already there to be assigned.
            Game.npcManager = Npcs;
            Game.panelManager = Panels;
            Game.shootManager = Shots;
            Game.effectManager = Effects;
            Game.ads = Ads;
            // The game manager is still inactive here, so the list also catches states it raises
            // while starting.
            Game.OnStateChanged += States.Add;
            Footprints.playState = new LevelInPlaySource(Game);

            root.SetActive(true);
        });
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public MapManager Map { get; private set; } = null!;

    public LevelManager Levels { get; private set; } = null!;

    public EffectManager Effects { get; private set; } = null!;

    public PlayerManager Player { get; private set; } = null!;

    public PoolManager Pool { get; private set; } = null!;

    public PlayerFootprintsManager Footprints { get; private set; } = null!;

    public PanelManager Panels { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    /// <summary>The panel on screen, once the transitions under way have run.</summary>
    public PanelType Shown => Panels.CurrentPanel?.PanelType ?? PanelType.None;

    public TestNpcs Npcs { get; } = new();

    public TestShots Shots { get; } = new();

    public TestAds Ads { get; } = new();

    public List<LevelConfig> Loads { get; } = new();

    public List<GameEvent> States { get; } = new();

    /// <summary>
    /// A small level with one NPC entry. Its 2 matches the live count that TestNpcs starts with and
    /// returns to on a respawn.
    /// </summary>
    public static LevelConfig Level(LevelDirection direction = LevelDirection.Up) =>
        new(direction, new Vector2Int(1, 2), [new LevelNpcInfo(NpcType.Civil, 2)]);

    public void Dispose() => Host.Dispose();

    /// <summary>NPCs that only count: the test kills them and asks for respawns.</summary>
    internal sealed class TestNpcs : INpcManager
    {
        public event Action? NpcDead;

        /// <summary>
        /// Settable, so that a test can choose the count without raising NpcDead.
        /// </summary>
        public int Live { get; set; } = 2;

        public int Respawns { get; private set; }

        public int GetLiveNpcsCount() => Live;

        /// <summary>
        /// A respawn restores the count to 2 whatever it was, and raises no event.
        /// </summary>
        public void RespawnNpcs()
        {
            Respawns++;
            Live = 2;
        }

        /// <summary>
        /// No NPC is ever near: the result is false, with a null presenter and a distance of 0 that
        /// callers must not use.
        /// </summary>
        public bool TryGetNearNpc(Vector3 targetPosition, [NotNullWhen(true)] out NpcPresenter? npcPresenter, out float minDistance)
        {
            npcPresenter = null;
            minDistance = 0f;
            return false;
        }

        /// <summary>
        /// The count drops before the event is raised, so a handler that reads it sees the NPC
        /// already gone: from 2, the first kill reports 1 and the second 0. Nothing stops it at
        /// zero.
        /// </summary>
        public void Kill()
        {
            Live--;
            NpcDead?.Invoke();
        }
    }

    internal sealed class TestShots : IShootManager
    {
        public int Clears { get; private set; }

        public void ClearAll() => Clears++;
    }

    internal sealed class TestAds : IInterstitialAds
    {
        public int Shown { get; private set; }

        /// <summary>
        /// Only the number of calls is kept; the time passed in is ignored.
        /// </summary>
        public void Show(float time) => Shown++;
    }
}
