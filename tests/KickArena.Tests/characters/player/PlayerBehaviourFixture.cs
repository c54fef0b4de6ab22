using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using KickArena.Camera;
using KickArena.Characters;
using KickArena.Characters.Npc;
using KickArena.Characters.Player;
using KickArena.Content;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Input;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;
using KickArena.Scenes;
using RenderCamera = KickArena.Platform.Rendering.Camera;

namespace KickArena.Tests.Characters.Player;

/// <summary>
/// The authored player driven by its three behaviours, on an open plane at the origin facing +z,
/// with the input channels fed by a test caller and NPCs made by the test. A kicked NPC dies at
/// once, as its own behaviour makes it do in the game, and has flown off by the end of the frame
/// (its body stays in place through the frame's physics steps).
/// </summary>
internal sealed class PlayerBehaviourFixture : IDisposable
{
    /// <summary>The tuning of the tests: acceleration 60, move 7, attack 14, power 30, half-angle 60, reach 4.</summary>
    public static readonly PlayerConfig Config = new(60f, 7f, 14f, 30f, 60f, 4f);

    private static readonly NpcContent s_npcs = NpcContentLoader.Load(ContentDirectory.Default);
    private static readonly EffectContent s_effects = EffectContentLoader.Load();
    private static readonly ShotContent s_shots = ShotContentLoader.Load();

    /// <param name="config">The player's tuning; <see cref="Config"/> when none.</param>
    /// <param name="realNpcs">NPCs of the game's own making (spawned by <see cref="Spawn"/>), whose behaviours answer the kick.</param>
    public PlayerBehaviourFixture(PlayerConfig? config = null, bool realNpcs = false)
    {
        var tuning = config ?? Config;
        Host = new TestHost(new EngineOptions { Seed = 5 }).Build(engine =>
        {
            Root = engine.CreateObject("Scene");
            Root.SetActive(false);
            Caller = engine.CreateObject("Keys", Root).AddComponent<InputCaller>();
            Input = engine.CreateObject("Input", Root).AddComponent<InputManager>();
            Input.callers = [Caller];
            var cameraContent = CameraContentLoader.Load();
            var camera = engine.CreateObject("Camera", Root).AddComponent<RenderCamera>();
            camera.SetPixelSize(640, 360);
            Camera = engine.CreateObject("Camera manager", Root).AddComponent<CameraManager>();
            Camera.camera = camera;
            Camera.cameraBehaviourManager = cameraContent.CreateBehaviourManager();
            Behaviours = PlayerBehavioursSetup.Create(engine, PlayerFixture.Content, cameraContent, Camera, Input, Root);
            Behaviours.Steering.config = tuning;
            Behaviours.Attack.config = tuning;
            Behaviours.Dead.config = tuning;
            if (realNpcs)
            {
                var pool = engine.CreateObject("Pool", Root).AddComponent<PoolManager>();
                Effects = engine.CreateObject("Effects", Root).AddComponent<EffectManager>();
                Effects.poolManager = pool;
                Effects.effectDatabase = EffectTemplates.Build(engine, s_effects);
                var shots = ShotSetup.Create(engine, s_shots, pool, Effects, parent: Root);
                Game = NpcSetup.Create(engine, s_npcs, null, null, 0, pool, Effects, shots, Root);
                Game.SetPlayer(new Target(this));
                Behaviours.SetNpcs(Game.NpcManager);
            }
            else
            {
                Behaviours.SetNpcs(Npcs);
            }

            var templates = PlayerTemplates.Build(engine, PlayerFixture.Content);
            Player = engine.Instantiate(templates.Presenter, Root);
            Player.InstallModel(engine.Instantiate(templates.Model, Root));
            Player.Setup(3);
            Root.SetActive(true);
            Player.Resurrect();
            Behaviours.Manager.AddControllableObject(Player);
        });
        Step();
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public SceneObject Root { get; private set; } = null!;

    public InputCaller Caller { get; private set; } = null!;

    public InputManager Input { get; private set; } = null!;

    public CameraManager Camera { get; private set; } = null!;

    public PlayerBehavioursSetup Behaviours { get; private set; } = null!;

    public PlayerPresenter Player { get; private set; } = null!;

    public TestNpcs Npcs { get; } = new();

    /// <summary>The game's own NPCs, when asked for.</summary>
    public NpcSetup? Game { get; private set; }

    public EffectManager? Effects { get; private set; }

    /// <summary>Each kick: the NPC and the kick vector.</summary>
    public List<(NpcPresenter Npc, Vector3 Kick)> Kicks { get; } = new();

    public KickArena.Characters.BehaviourController<PlayerPresenter>? Current => Behaviours.Manager.GetCurrentBehaviourController(Player);

    /// <summary>A live NPC standing at <paramref name="position"/>, found by the steering's search.</summary>
    public NpcPresenter Npc(Vector3 position)
    {
        var obj = Engine.CreateObject("Npc", Root);
        obj.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 70f;
        var npc = obj.AddComponent<NpcPresenter>();
        npc.characterRigidbody = body;
        var modelObject = Engine.CreateObject("Npc model", Root);
        var capsule = modelObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var model = modelObject.AddComponent<NpcModel>();
        model.mainCollider = capsule;
        npc.InstallModel(model);
        npc.Resurrect();
        npc.OnBeginKicked += (kicked, kick) =>
        {
            Kicks.Add((kicked, kick));
            kicked.Dead();
        };
        Npcs.All.Add(npc);
        return npc;
    }

    /// <summary>An NPC of the game's own kind <paramref name="type"/>, spawned as the NPC manager spawns them.</summary>
    public NpcPresenter Spawn(NpcType type, Vector3 position)
    {
        var manager = Game!.NpcManager;
        manager.SpawnNpc(manager.npcDatabase!.GetInfo(type), position);
        return manager.NpcPresenters[^1];
    }

    /// <summary>A static box, as the arena's walls and obstacles are.</summary>
    public void Wall(Vector3 center, Vector3 size)
    {
        var obj = Engine.CreateObject("Wall", Root);
        obj.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
    }

    public void Face(float yaw) => Player.SceneObject.Rotation = MathUtil.Yaw(yaw);

    /// <summary>Frames of 0.02 s: one physics step each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame(0.02f);
        }
    }

    /// <summary>Runs frames of <paramref name="delta"/> until <paramref name="condition"/> holds; the number run, or -1 after 200.</summary>
    public int StepUntil(Func<bool> condition, float delta = 0.02f)
    {
        for (var i = 1; i <= 200; i++)
        {
            Frame(delta);
            if (condition())
            {
                return i;
            }
        }

        return -1;
    }

    public void Dispose() => Host.Dispose();

    private void Frame(float delta)
    {
        Host.Step(1, delta);
        foreach (var (npc, _) in Kicks)
        {
            npc.SceneObject.SetActive(false);
        }
    }

    /// <summary>The player as the NPCs see it.</summary>
    private sealed class Target(PlayerBehaviourFixture fixture) : IPlayerTarget
    {
        public bool TryGetPlayerPosition(out Vector3 position)
        {
            position = fixture.Player.SceneObject.Position;
            return true;
        }

        public bool TryGetPlayer(out KickArena.Characters.CharacterPresenter? presenter)
        {
            presenter = fixture.Player;
            return true;
        }

        public bool IsPlayer(SceneObject? gObject) => ReferenceEquals(gObject, fixture.Player.SceneObject);
    }

    /// <summary>The NPCs the test made; the nearest live, unkicked one is the one found.</summary>
    internal sealed class TestNpcs : INpcManager
    {
        public event Action? NpcDead;

        public List<NpcPresenter> All { get; } = new();

        public int GetLiveNpcsCount() => All.Count(n => n.IsAlive);

        public void RespawnNpcs() => NpcDead?.Invoke();

        public bool TryGetNearNpc(Vector3 targetPosition, [NotNullWhen(true)] out NpcPresenter? npcPresenter, out float minDistance)
        {
            npcPresenter = null;
            minDistance = 0f;
            foreach (var npc in All)
            {
                if (!npc.IsAlive || npc.WasKicked)
                {
                    continue;
                }

                var d = Vector3.Distance(npc.SceneObject.Position, targetPosition);
                if (npcPresenter is null || d < minDistance)
                {
                    (npcPresenter, minDistance) = (npc, d);
                }
            }

            return npcPresenter is not null;
        }
    }
}
