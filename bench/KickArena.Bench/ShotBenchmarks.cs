using System.Numerics;
using BenchmarkDotNet.Attributes;
using KickArena.Content;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Platform.Core;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;
using KickArena.Scenes;
using KickArena.Shots;

namespace KickArena.Bench;

/// <summary>
/// A frame of the engine with 200 shots in flight (and without, the baseline) over a 60 x 120 arena of 300 boxes and 300
/// standing characters, kept at 200 by firing a new shot for every one retired (with its muzzle
/// flash from the authored effects): the cost of the shots' ray casts and pool traffic.
/// </summary>
[MemoryDiagnoser]
public class ShotBenchmarks
{
    private const int CharacterCount = 300;
    private const int BoxCount = 300;
    private const float Width = 60f;
    private const float Depth = 120f;

    private Engine _engine = null!;

    /// <summary>Shots kept in flight; 0 is the same scene's frame without them, the baseline.</summary>
    [Params(0, 200)]
    public int ShotCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(77);
        _engine = new Engine();
        _engine.Scenes.Register(0, engine =>
        {
            var root = engine.CreateObject("Scene");
            for (var i = 0; i < BoxCount; i++)
            {
                var box = engine.CreateObject("Box", root);
                box.Position = new Vector3(Next(random, 1f, Width - 1f), 1f, Next(random, 1f, Depth - 1f));
                box.AddComponent<BoxCollider>().Size = new Vector3(Next(random, 0.5f, 2f), 2f, Next(random, 0.5f, 2f));
            }

            Wall(engine, root, new Vector3(Width * 0.5f, 1f, -0.5f), new Vector3(Width + 2f, 2f, 1f));
            Wall(engine, root, new Vector3(Width * 0.5f, 1f, Depth + 0.5f), new Vector3(Width + 2f, 2f, 1f));
            Wall(engine, root, new Vector3(-0.5f, 1f, Depth * 0.5f), new Vector3(1f, 2f, Depth + 2f));
            Wall(engine, root, new Vector3(Width + 0.5f, 1f, Depth * 0.5f), new Vector3(1f, 2f, Depth + 2f));

            var shooters = new Rigidbody[CharacterCount];
            for (var i = 0; i < CharacterCount; i++)
            {
                var obj = engine.CreateObject("Character", root);
                obj.Position = new Vector3(Next(random, 1f, Width - 1f), 0f, Next(random, 1f, Depth - 1f));
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.4f;
                capsule.Height = 1.8f;
                capsule.Center = new Vector3(0f, 0.9f, 0f);
                shooters[i] = obj.AddComponent<Rigidbody>();
                shooters[i].Constraints = RigidbodyConstraints.FreezeAll;
            }

            var pool = engine.CreateObject("Pool", root).AddComponent<PoolManager>();
            var effects = engine.CreateObject("Effects", root).AddComponent<EffectManager>();
            effects.poolManager = pool;
            effects.effectDatabase = EffectTemplates.Build(engine, EffectContentLoader.Load());
            var shots = ShotSetup.Create(engine, ShotContentLoader.Load(), pool, effects, null, root);
            var gunmen = engine.CreateObject("Gunmen", root).AddComponent<Gunmen>();
            gunmen.shots = shots;
            gunmen.shooters = shooters;
            gunmen.count = ShotCount;
        });
        _engine.Scenes.LoadSceneNow(0);

        // Fill the pools and reach the steady mix of shots fired, flying and retired.
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    /// <summary>One frame of 0.02 s: one physics step of every shot, retirements and new shots.</summary>
    [Benchmark]
    [QuickUnit("frame", Percentiles = true)]
    public void Frame() => _engine.Tick(Time.DefaultFixedDeltaTime);

    private static void Wall(Engine engine, SceneObject root, Vector3 center, Vector3 size)
    {
        var wall = engine.CreateObject("Wall", root);
        wall.Position = center;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    /// <summary>Keeps the sky full: a new shot from a character in turn for every one retired.</summary>
    public sealed class Gunmen : Component
    {
        public ShootManager? shots;
        public Rigidbody[] shooters = [];
        public int count;
        private int _next;

        protected internal override void Update()
        {
            while (shots!.Shoots.Count < count)
            {
                var shooter = shooters[_next++ % shooters.Length];
                var yaw = _next * 2.399963f;
                var muzzle = shooter.SceneObject.Position + new Vector3(0f, 1.2f, 0f);
                shots.CreateShoot(muzzle, new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)), 18f, shooter);
            }
        }
    }
}
