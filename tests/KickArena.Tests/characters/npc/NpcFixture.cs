using System.Numerics;
using KickArena.Characters;
using KickArena.Characters.Npc;
using KickArena.Characters.Player;
using KickArena.Content;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;
using KickArena.Scenes;
using KickArena.Shots;

namespace KickArena.Tests.Characters.Npc;

/// <summary>
/// A running scene with a 30 x 30 floor and its navigation mesh, the pool, the effects, the
/// shots and the NPCs composed from the authored content, and the authored player standing far
/// off. Frames are 0.02 s, one physics step each.
/// </summary>
internal sealed class NpcFixture : IDisposable
{
    public const float Step = 0.02f;

    public static readonly NpcContent Content = NpcContentLoader.Load(ContentDirectory.Default);
    private static readonly EffectContent s_effects = EffectContentLoader.Load();
    private static readonly ShotContent s_shots = ShotContentLoader.Load();
    private static readonly PlayerContent s_player = PlayerContentLoader.Load();

    public NpcFixture(int seed = 11)
    {
        Host = new TestHost(new EngineOptions { Seed = seed }).Build(engine =>
        {
            Root = engine.CreateObject("Scene");
            var floor = engine.CreateObject("Floor", Root);
            floor.Position = new Vector3(15f, -0.5f, 15f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);
            Pool = engine.CreateObject("Pool", Root).AddComponent<PoolManager>();
            Effects = engine.CreateObject("Effects", Root).AddComponent<EffectManager>();
            Effects.poolManager = Pool;
            Effects.effectDatabase = EffectTemplates.Build(engine, s_effects);
            Shots = ShotSetup.Create(engine, s_shots, Pool, Effects, parent: Root);
            Npcs = NpcSetup.Create(engine, Content, null, null, 0, Pool, Effects, Shots, Root);
            Npcs.SetPlayer(Target);

            var templates = PlayerTemplates.Build(engine, s_player);
            Player = engine.Instantiate(templates.Presenter);
            Player.InstallModel(engine.Instantiate(templates.Model));
            Player.Setup(1000);
            Player.SceneObject.Position = new Vector3(29f, 0f, 29f);
        });

        var nav = Engine.Navigation;
        var sources = new List<NavMeshBuildSource>();
        nav.CollectSources(Root, -1, NavMeshCollectGeometry.PhysicsColliders, NavMeshArea.Walkable, null, sources);
        var bounds = Bounds.FromMinMax(new Vector3(-0.5f, -1.5f, -0.5f), new Vector3(30.5f, 3f, 30.5f));
        nav.AddNavMeshData(nav.BuildNavMeshData(nav.GetSettingsByID(0), sources, bounds, Vector3.Zero, System.Numerics.Quaternion.Identity));
        Host.Step(1, Step);
        Player.Resurrect();
        Target.Player = Player;
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public SceneObject Root { get; private set; } = null!;

    public PoolManager Pool { get; private set; } = null!;

    public EffectManager Effects { get; private set; } = null!;

    public ShootManager Shots { get; private set; } = null!;

    public NpcSetup Npcs { get; private set; } = null!;

    public NpcManager Manager => Npcs.NpcManager;

    public PlayerPresenter Player { get; private set; } = null!;

    public FakePlayerTarget Target { get; } = new();

    /// <summary>The authored record of a kind.</summary>
    public NpcInfo Info(NpcType type) => Manager.npcDatabase!.GetInfo(type);

    /// <summary>The authored record of a kind with some numbers changed.</summary>
    public NpcInfo Info(NpcType type, float? detection = null, float? delay = null, float? cooldown = null, float? fall = null, float? speed = null, float? halfAngle = null, float? distance = null, float? projectile = null)
    {
        var i = Info(type);
        return new NpcInfo(
            type, i.Model, speed ?? i.Speed, i.AngularSpeed, halfAngle ?? i.AttackHalfAngle, distance ?? i.AttackDistance, delay ?? i.AttackDelay,
            projectile ?? i.ProjectileSpeed, cooldown ?? i.AttackCooldown, detection ?? i.DetectionAreaRadius, i.PatrolDistance, fall ?? i.FallDuration);
    }

    /// <summary>One NPC spawned as the manager spawns them, facing along +z unless turned.</summary>
    public NpcPresenter Spawn(NpcInfo info, Vector3 position, float yaw = 0f)
    {
        Manager.SpawnNpc(info, position);
        var npc = Manager.NpcPresenters[^1];
        npc.SceneObject.Rotation = MathUtil.Yaw(yaw);
        return npc;
    }

    /// <summary>A level of the given mix set up on a map of the given size, the start at the origin.</summary>
    public void SetupLevel(Vector2 size, params LevelNpcInfo[] npcs) =>
        Manager.SetupLevelNpcs(new LevelConfig(LevelDirection.Up, new Vector2Int(1, 1), npcs), size);

    /// <summary>The effects alive now (blood bursts last longer than a test's kick, puddles stay).</summary>
    public int EffectsAlive => Effects.Containers.Count;

    /// <summary>A static box (no rigid body), as the arena's walls are.</summary>
    public void Wall(Vector3 center, Vector3 size)
    {
        var obj = Engine.CreateObject("Wall", Root);
        obj.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
    }

    public void Frames(int count) => Host.Step(count, Step);

    /// <summary>Steps frames until the game clock passes <paramref name="time"/>.</summary>
    public void StepTo(float time)
    {
        while (Engine.Time.GameTime < time - 1e-4f)
        {
            Host.Step(1, Step);
        }
    }

    public void Dispose() => Host.Dispose();

    /// <summary>The player as the NPCs see it; none until it is set.</summary>
    internal sealed class FakePlayerTarget : IPlayerTarget
    {
        public CharacterPresenter? Player { get; set; }

        public bool TryGetPlayerPosition(out Vector3 position)
        {
            position = Player?.SceneObject.Position ?? Vector3.Zero;
            return Player is not null;
        }

        public bool TryGetPlayer(out CharacterPresenter? presenter)
        {
            presenter = Player;
            return Player is not null;
        }

        public bool IsPlayer(SceneObject? gObject) => Player is not null && ReferenceEquals(Player.SceneObject, gObject);
    }
}
