using System.Numerics;
using KickArena.Ads;
using KickArena.Bot;
using KickArena.Camera;
using KickArena.Characters.Npc;
using KickArena.Characters.Player;
using KickArena.Content;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Effects.Pointer;
using KickArena.Game;
using KickArena.Input;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;
using KickArena.Shots;
using KickArena.Sound;
using KickArena.UI;
using KickArena.UI.Screens;
using RenderCamera = KickArena.Platform.Rendering.Camera;

namespace KickArena.Scenes;

/// <summary>
/// The game scene: builds its managers and templates from the content, sets the references
/// between them and activates the whole at once, so that every creation callback has run before
/// the first before-first-frame callback. Its component on the scene's root keeps the managers
/// at hand for the host (the summary line, recordings, the bot).
/// </summary>
public sealed class GameScene : Component
{
    /// <summary>The game scene's index.</summary>
    public const int SceneIndex = 1;

    /// <summary>The sky behind the arena.</summary>
    public static readonly Color Sky = new(0.55f, 0.72f, 0.9f);

    /// <summary>The arena's managers.</summary>
    public ArenaSetup Arena { get; private set; } = null!;

    /// <summary>The scene's pool, from which nearly every object comes.</summary>
    public PoolManager Pool { get; private set; } = null!;

    /// <summary>The camera the scene is seen through.</summary>
    public RenderCamera Camera { get; private set; } = null!;

    /// <summary>The camera manager.</summary>
    public CameraManager CameraManager { get; private set; } = null!;

    /// <summary>The effect manager.</summary>
    public EffectManager Effects { get; private set; } = null!;

    /// <summary>The shot manager.</summary>
    public ShootManager Shots { get; private set; } = null!;

    /// <summary>The sound manager.</summary>
    public SoundManager Sound { get; private set; } = null!;

    /// <summary>The UI: panels, joystick and input manager.</summary>
    public GameUi Ui { get; private set; } = null!;

    /// <summary>The NPCs: their manager, behaviours and paths.</summary>
    public NpcSetup Npcs { get; private set; } = null!;

    /// <summary>The player's steering, attack and dead behaviours.</summary>
    public PlayerBehavioursSetup PlayerBehaviours { get; private set; } = null!;

    /// <summary>The player's footprints.</summary>
    public PlayerFootprintsManager Footprints { get; private set; } = null!;

    /// <summary>The arrow toward the nearest NPC out of view.</summary>
    public NpcDetector Pointer { get; private set; } = null!;

    /// <summary>The run's ad controller.</summary>
    public AdmobController Ads { get; private set; } = null!;

    /// <summary>The reached level.</summary>
    public LevelManager Levels { get; private set; } = null!;

    /// <summary>The player manager.</summary>
    public PlayerManager Player { get; private set; } = null!;

    /// <summary>The game's state machine.</summary>
    public GameManager Game { get; private set; } = null!;

    /// <summary>How play feels: the kick's hit-stop, punch and spark, the last kill's slow motion and the win screen's wait.</summary>
    public FeelManager Feel { get; private set; } = null!;

    /// <summary>The bot that plays an autoplayed run; none when a person (or a replay) plays.</summary>
    public AutoplayBot? Bot { get; private set; }

    /// <summary>Seconds of unscaled time from the player's death to the defeat.</summary>
    public const float FailDelay = 2f;

    /// <summary>Registers the game scene at <see cref="SceneIndex"/>.</summary>
    public static void Register(Engine engine, GameContent content, GameSceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(options);
        engine.Scenes.Register(SceneIndex, e => Build(e, content, options));
    }

    /// <summary>The game scene running in <paramref name="engine"/>, or none.</summary>
    public static GameScene? Find(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var roots = engine.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<GameScene>() is { } scene)
            {
                return scene;
            }
        }

        return null;
    }

    /// <summary>
    /// Builds the scene into <paramref name="engine"/> now. Its objects are made in the order
    /// their callbacks run each frame, each given what it needs as it is made. A few need
    /// something made after them (the NPCs the player, the game flow its screens, the player and
    /// the feel, the camera the fight it leans toward): those are joined once, before the scene
    /// wakes. A recording asked for starts with the scene's first frame.
    /// </summary>
    public static GameScene Build(Engine engine, GameContent content, GameSceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(options);
        var root = engine.CreateObject("Game");
        root.SetActive(false);
        var scene = root.AddComponent<GameScene>();

        // The world: its camera and light, the pool nearly everything comes from, the arena.
        scene.Camera = CreateCamera(engine, root);
        CreateSun(engine, root);
        scene.Pool = engine.CreateObject("Pool", root).AddComponent<PoolManager>();
        scene.Arena = ArenaSetup.Create(engine, content.Arena, scene.Pool, root, options.CompactMemoryAfterLevelLoad, options.PrepareLargestArenas);

        // What the characters use: effects, sound, shots, the camera.
        scene.Effects = CreateEffects(engine, content, scene.Pool, root);
        scene.Sound = SoundSetup.Create(engine, SoundTemplates.Build(engine, content.Sounds), scene.Pool, root);
        scene.Shots = ShotSetup.Create(engine, content.Shots, scene.Pool, scene.Effects, scene.Sound, root);
        scene.CameraManager = CreateCameraManager(engine, content, scene.Camera, root);
        scene.Npcs = NpcSetup.Create(engine, content.Npcs, scene.Arena, content.Arena.NpcAgentId, scene.Pool, scene.Effects, scene.Shots, root, scene.Sound, content.Feel.BlowHeight);

        // The game flow, over the level reached and the run's ads.
        scene.Levels = engine.CreateObject("Levels", root).AddComponent<LevelManager>();
        scene.Ads = AdsSetup.Ensure(engine, content.Ads, options.AdsOff);
        scene.Ads.IsBannerVisible = true;
        scene.Game = CreateGame(engine, scene, root);
        var inPlay = new LevelInPlaySource(scene.Game);

        // The screens, which drive the game flow, and the input. A run that plays at once skips
        // the loading screen and the menu; back from the pause menu's "Main menu", the scene
        // opens on the menu.
        var toMenu = engine.GetModule<GameShell>().TakeMainMenuRequest();
        var start = toMenu ? PanelType.Menu : options.StartAtOnce ? PanelType.Game : PanelType.Loading;
        var driver = CreateDriver(engine, options, root);
        var screens = new GameScreens.Wiring(scene.Game, scene.Levels, new NpcProgressSource(scene.Npcs.NpcManager), scene.Ads, scene.Sound);
        scene.Ui = GameUiSetup.Create(engine, start, root, driver, screens);

        // The player, steered by that input, and what shows of it.
        scene.PlayerBehaviours = PlayerBehavioursSetup.Create(engine, content.Player, content.Camera, scene.CameraManager, scene.Ui.Input, root, scene.Npcs.NpcManager);
        scene.Player = CreatePlayer(engine, content, scene, root);
        PlayerHearts.Create(engine, scene.Ui.Screens.ProgressBar.SceneObject, scene.Player, content.Player.Hit);
        ChainCallouts.Create(engine, scene.Ui.Screens.ProgressBar.SceneObject.Parent!, scene.Npcs.NpcManager, scene.Camera, content.Npcs.Chain);
        scene.Footprints = FootprintsSetup.Create(engine, content.Footprints, scene.Player, scene.Pool, scene.Effects, root, content.Player.Config.MoveSpeed, inPlay);
        scene.Pointer = PointerSetup.Create(engine, content.Pointer, scene.Player, scene.Npcs.NpcManager, scene.CameraManager, root, inPlay);

        // How play feels and sounds, and who plays.
        scene.Feel = CreateFeel(engine, content, scene, root);
        if (driver is BotCaller bot)
        {
            scene.Bot = BotSetup.Wire(bot, scene.Player, content.Player.Config, scene.Game, scene.Levels, scene.Shots, scene.Npcs.NpcManager, options.AutoplayOutput);
        }

        var shown = scene.Ui.Screens;
        ButtonSoundSetup.Attach(engine, scene.Sound, root, shown.Menu.startButton, shown.Fail.retryButton, shown.Win.continueButton, shown.Win.retryButton);
        CreateMusic(engine, scene, root);
        CreateFootsteps(engine, scene, root);
        if (options.StartAtOnce && !toMenu)
        {
            // Made after the game manager, so its first-frame call comes after the level is built.
            scene.Game.SceneObject.AddComponent<LevelStarter>().gameManager = scene.Game;
        }

        // Joined now: each of these was made, in the frame's order, before what it needs.
        scene.Npcs.SetPlayer(scene.Player);
        scene.Game.panelManager = scene.Ui.Panels;
        scene.Game.playerManager = scene.Player;
        scene.Game.winScreenGate = scene.Feel;
        scene.CameraManager.lookAhead = content.Camera.CreateLookAhead(new FightFocus(scene.Npcs.NpcManager, scene.Player));

        if (options.Level is { } level)
        {
            // Before the first frame, when the game manager asks for the level to build, and
            // before a start on the menu labels it.
            scene.Levels.PlayWithoutStoring(level);
        }

        root.SetActive(true);

        // Added last, before the first frame: the recording starts with the run's first input phase.
        if (options.Record?.Invoke(scene.Levels.CurrentLevel) is { } writer)
        {
            var recorder = root.AddComponent<InputRecorder>();
            recorder.manager = scene.Ui.Input;
            recorder.writer = writer;
        }

        return scene;
    }

    private static void CreateSun(Engine engine, SceneObject root)
    {
        var sun = engine.CreateObject("Sun", root);
        sun.EulerAngles = new Vector3(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;
    }

    private static EffectManager CreateEffects(Engine engine, GameContent content, PoolManager pool, SceneObject root)
    {
        var effects = engine.CreateObject("Effects", root).AddComponent<EffectManager>();
        effects.effectDatabase = EffectTemplates.Build(engine, content.Effects);
        effects.poolManager = pool;
        return effects;
    }

    /// <summary>The game's state machine over what the scene made before it; its screens, the player and the feel join it once made.</summary>
    private static GameManager CreateGame(Engine engine, GameScene scene, SceneObject root)
    {
        var game = engine.CreateObject("Game manager", root).AddComponent<GameManager>();
        game.failDelay = FailDelay;
        game.levelManager = scene.Levels;
        game.mapManager = scene.Arena.MapManager;
        game.npcManager = scene.Npcs.NpcManager;
        game.shootManager = scene.Shots;
        game.effectManager = scene.Effects;
        game.ads = scene.Ads;
        return game;
    }

    private static void CreateMusic(Engine engine, GameScene scene, SceneObject root)
    {
        var music = engine.CreateObject("Music", root).AddComponent<MusicManager>();
        music.soundManager = scene.Sound;
        music.gameManager = scene.Game;
        music.playerManager = scene.Player;
    }

    private static void CreateFootsteps(Engine engine, GameScene scene, SceneObject root)
    {
        var footsteps = engine.CreateObject("Footsteps", root).AddComponent<FootstepSound>();
        footsteps.soundManager = scene.Sound;
        footsteps.playerManager = scene.Player;
    }

    /// <summary>The caller that feeds the channels in place of the devices, or none.</summary>
    private static InputCaller? CreateDriver(Engine engine, GameSceneOptions options, SceneObject root)
    {
        if (options.Autoplay)
        {
            return BotSetup.CreateCaller(engine, root);
        }

        if (options.Replay is not { } recording)
        {
            return null;
        }

        var replay = engine.CreateObject("Replay", root).AddComponent<InputReplayCaller>();
        replay.recording = recording;
        return replay;
    }

    private static PlayerManager CreatePlayer(Engine engine, GameContent content, GameScene scene, SceneObject root)
    {
        var templates = PlayerTemplates.Build(engine, content.Player);
        var manager = engine.CreateObject("Player manager", root).AddComponent<PlayerManager>();
        manager.playerHp = content.Player.Hp;
        manager.playerPresenterTemplate = templates.Presenter;
        manager.modelTemplate = templates.Model;
        manager.playerAgentId = content.Arena.PlayerAgentId;
        manager.poolManager = scene.Pool;
        manager.placeController = scene.Arena.PlaceController;
        manager.mapManager = scene.Arena.MapManager;
        manager.effectManager = scene.Effects;
        manager.cameraManager = scene.CameraManager;
        manager.playerBehaviourManager = scene.PlayerBehaviours.Manager;
        return manager;
    }

    /// <summary>The feel of play over the managers it reads: the kick's blow, the camera's punch, the win screen's wait.</summary>
    private static FeelManager CreateFeel(Engine engine, GameContent content, GameScene scene, SceneObject root)
    {
        var feel = engine.CreateObject("Feel", root).AddComponent<FeelManager>();
        feel.config = content.Feel;
        feel.npcManager = scene.Npcs.NpcManager;
        feel.gameManager = scene.Game;
        feel.cameraManager = scene.CameraManager;
        feel.effectManager = scene.Effects;
        return feel;
    }

    private static RenderCamera CreateCamera(Engine engine, SceneObject root)
    {
        var camera = engine.CreateObject("Camera", root).AddComponent<RenderCamera>();
        camera.BackgroundColor = Sky;
        camera.FarClip = 1000f;
        return camera;
    }

    /// <summary>The camera manager over the authored behaviours, starting in the steering view.</summary>
    private static CameraManager CreateCameraManager(Engine engine, GameContent content, RenderCamera camera, SceneObject root)
    {
        var manager = engine.CreateObject("Camera manager", root).AddComponent<CameraManager>();
        manager.camera = camera;
        manager.cameraBehaviourManager = content.Camera.CreateBehaviourManager();

        // After the manager, so it draws back the pose the manager gave: a tall window keeps the
        // view across of a wide one, and the arena's side walls stay in sight.
        manager.SceneObject.AddComponent<CameraWidthFit>().camera = camera;
        var start = new DefaultPerspectiveCameraConfig();
        content.Camera.View(content.Player.SteeringView).ApplyTo(start);
        manager.SetConfig(start, 0f);
        return manager;
    }
}
