using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KickArena.Platform.Core;
using KickArena.Platform.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace KickArena.Bench;

/// <summary>
/// A physics step with 500 driven characters (capsules) and 300 static boxes on a 60 x 120 arena,
/// through our world and through a raw Aether world holding the same bodies (the baseline; the
/// two simulate alike to the bit), plain and with every character turned each step, and the
/// queries the game makes, on the same scene.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int DynamicCount = 500;
    private const int StaticCount = 300;
    private const float Width = 60f;
    private const float Depth = 120f;
    private const float Speed = 4f;
    private const float Step = Time.DefaultFixedDeltaTime;
    private const int QueryCount = 100;
    private const float Radius = 0.4f;
    private const int SettleSteps = 2000;

    private readonly RaycastHit[] _hits = new RaycastHit[5];
    private readonly Collider[] _colliders = new Collider[5];
    private Engine _engine = null!;
    private PhysicsWorld _physics = null!;
    private Rigidbody[] _bodies = null!;
    private World _raw = null!;
    private Body[] _rawBodies = null!;
    private float[] _headings = null!;
    private Vector3[] _queryPoints = null!;
    private int _stepIndex;
    private int _rawStepIndex;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        var statics = new (Vector2 Center, Vector2 Size, float Yaw)[StaticCount];
        for (var i = 0; i < StaticCount; i++)
        {
            statics[i] = (
                new Vector2(Next(random, 1f, Width - 1f), Next(random, 1f, Depth - 1f)),
                new Vector2(Next(random, 0.5f, 3f), Next(random, 0.5f, 3f)),
                Next(random, 0f, MathF.PI));
        }

        var starts = new Vector2[DynamicCount];
        _headings = new float[DynamicCount];
        for (var i = 0; i < DynamicCount; i++)
        {
            starts[i] = new Vector2(Next(random, 1f, Width - 1f), Next(random, 1f, Depth - 1f));
            _headings[i] = Next(random, 0f, MathF.Tau);
        }

        _queryPoints = new Vector3[QueryCount];
        for (var i = 0; i < QueryCount; i++)
        {
            _queryPoints[i] = new Vector3(Next(random, 0f, Width), 1f, Next(random, 0f, Depth));
        }

        _engine = new Engine();
        _physics = _engine.Physics;
        _bodies = new Rigidbody[DynamicCount];
        _engine.Scenes.Register(0, engine =>
        {
            foreach (var (center, size, yaw) in statics)
            {
                var obj = engine.CreateObject("Obstacle");
                obj.Position = new Vector3(center.X, 1f, center.Y);
                obj.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                obj.AddComponent<BoxCollider>().Size = new Vector3(size.X, 2f, size.Y);
            }

            for (var i = 0; i < DynamicCount; i++)
            {
                var obj = engine.CreateObject("Character");
                obj.Position = new Vector3(starts[i].X, 0f, starts[i].Y);
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = Radius;
                capsule.Height = 1.8f;
                capsule.Center = new Vector3(0f, 0.9f, 0f);
                var body = obj.AddComponent<Rigidbody>();
                body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
                _bodies[i] = body;
            }
        });
        _engine.Scenes.LoadSceneNow(0);

        // The raw world is handed exactly what ours hands Aether, in the same order: our bodies
        // join as their components are enabled, the static colliders' bodies and every fixture
        // at the first sync, in the order the objects were made; poses and densities come from
        // the same arithmetic. Aether then simulates both alike to the bit (checked below), so the
        // two figures time the same contacts rather than two scenes that only look alike.
        _raw = new World(AVector2.Zero);
        _rawBodies = new Body[DynamicCount];
        var upright = -PhysicsWorld.YawOf(Quaternion.Identity);
        for (var i = 0; i < DynamicCount; i++)
        {
            _rawBodies[i] = _raw.CreateBody(new AVector2(starts[i].X, starts[i].Y), upright, BodyType.Dynamic);
        }

        foreach (var (center, size, yaw) in statics)
        {
            var angle = -PhysicsWorld.YawOf(Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)));
            var body = _raw.CreateBody(new AVector2(center.X, center.Y), angle, BodyType.Static);
            body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(size.X * 0.5f, size.Y * 0.5f, AVector2.Zero, 0f), 1f)).Friction = 0f;
        }

        var density = 1f / (MathF.PI * Radius * Radius);
        foreach (var body in _rawBodies)
        {
            body.CreateCircle(Radius, density).Friction = 0f;
        }

        // Let the scene settle into its steady state of pushing and sliding (the crowd spreads
        // out over the first thousands of steps, so a figure taken early times more contacts
        // than one taken late); long enough, too, for the once-per-step code to reach its
        // optimised tier before a quick run measures it.
        for (var i = 0; i < SettleSteps; i++)
        {
            PhysicsStep();
            RawAetherStep();
        }

        for (var i = 0; i < DynamicCount; i++)
        {
            var ours = _bodies[i].Position;
            var raw = _rawBodies[i].Position;
            if (ours.X != raw.X || ours.Z != raw.Y)
            {
                throw new InvalidOperationException($"The raw world no longer mirrors ours (body {i} at ({raw.X}, {raw.Y}), ours at ({ours.X}, {ours.Z})): the baseline would time another scene.");
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    /// <summary>Our step: every character is driven, as the movement controllers do, then the world steps.</summary>
    [Benchmark]
    [QuickUnit("step")]
    public void PhysicsStep()
    {
        var t = ++_stepIndex * Step;
        for (var i = 0; i < _bodies.Length; i++)
        {
            var heading = _headings[i] + (0.3f * t);
            _bodies[i].Velocity = new Vector3(MathF.Sin(heading) * Speed, 0f, MathF.Cos(heading) * Speed);
        }

        _physics.Step(Step);
    }

    /// <summary>Our step when every character is also turned by its rotation each step, as the movement controllers do.</summary>
    [Benchmark]
    [QuickUnit("step")]
    public void PhysicsStepTurning()
    {
        var t = ++_stepIndex * Step;
        for (var i = 0; i < _bodies.Length; i++)
        {
            var heading = _headings[i] + (0.3f * t);
            _bodies[i].Velocity = new Vector3(MathF.Sin(heading) * Speed, 0f, MathF.Cos(heading) * Speed);
            _bodies[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        }

        _physics.Step(Step);
    }

    /// <summary>The same bodies driven the same way in a bare Aether world: the baseline.</summary>
    [Benchmark(Baseline = true)]
    [QuickUnit("step")]
    public void RawAetherStep()
    {
        var t = ++_rawStepIndex * Step;
        for (var i = 0; i < _rawBodies.Length; i++)
        {
            var heading = _headings[i] + (0.3f * t);
            _rawBodies[i].LinearVelocity = new AVector2(MathF.Sin(heading) * Speed, MathF.Cos(heading) * Speed);
        }

        _raw.Step(Step);
    }

    /// <summary>
    /// The baseline of the turning step: the raw bodies driven alike and turned to the same
    /// headings, each by the one call Aether offers for it.
    /// </summary>
    [Benchmark]
    [QuickUnit("step")]
    public void RawAetherStepTurning()
    {
        var t = ++_rawStepIndex * Step;
        for (var i = 0; i < _rawBodies.Length; i++)
        {
            var heading = _headings[i] + (0.3f * t);
            var body = _rawBodies[i];
            body.LinearVelocity = new AVector2(MathF.Sin(heading) * Speed, MathF.Cos(heading) * Speed);
            body.Rotation = -heading;
        }

        _raw.Step(Step);
    }

    /// <summary>Nearest ray casts of 10 units in varied directions.</summary>
    [Benchmark(OperationsPerInvoke = QueryCount)]
    [QuickUnit("query")]
    public int Raycast()
    {
        var found = 0;
        for (var i = 0; i < QueryCount; i++)
        {
            var angle = i * 0.7f;
            if (_physics.Raycast(_queryPoints[i], new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)), out _, 10f))
            {
                found++;
            }
        }

        return found;
    }

    /// <summary>Ray casts of all hits into a 5-slot buffer, 10 units long.</summary>
    [Benchmark(OperationsPerInvoke = QueryCount)]
    [QuickUnit("query")]
    public int RaycastAll()
    {
        var found = 0;
        for (var i = 0; i < QueryCount; i++)
        {
            var angle = i * 0.7f;
            found += _physics.RaycastNonAlloc(_queryPoints[i], new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)), _hits, 10f);
        }

        return found;
    }

    /// <summary>The reach test's query: a turned box 3 long, 1.3 tall, 0.7 wide into a 5-slot buffer.</summary>
    [Benchmark(OperationsPerInvoke = QueryCount)]
    [QuickUnit("query")]
    public int OverlapBox()
    {
        var found = 0;
        for (var i = 0; i < QueryCount; i++)
        {
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            found += _physics.OverlapBoxNonAlloc(_queryPoints[i], new Vector3(1.5f, 0.63f, 0.36f), _colliders, rotation);
        }

        return found;
    }

    /// <summary>The placement check: a sphere of a character's radius.</summary>
    [Benchmark(OperationsPerInvoke = QueryCount)]
    [QuickUnit("query")]
    public int CheckSphere()
    {
        var found = 0;
        for (var i = 0; i < QueryCount; i++)
        {
            if (_physics.CheckSphere(_queryPoints[i], 0.5f))
            {
                found++;
            }
        }

        return found;
    }

    /// <summary>
    /// Times our steps and the raw ones in lockstep, runs of 25 steps of each in turn for
    /// <paramref name="seconds"/> per pair, so that both see the same scene and the same machine,
    /// and prints the ratios: on a busy machine these are the figures to compare, where the quick
    /// run takes each figure at a moment of its own.
    /// </summary>
    public static int RunLockstep(double seconds)
    {
        const int Run = 25;
        var bench = new PhysicsBenchmarks();
        bench.Setup();
        try
        {
            var pairs = new (string Name, Action Ours, Action Raw)[]
            {
                ("PhysicsStep / RawAetherStep", bench.PhysicsStep, bench.RawAetherStep),
                ("PhysicsStepTurning / RawAetherStepTurning", bench.PhysicsStepTurning, bench.RawAetherStepTurning),
                ("PhysicsStepTurning / RawAetherStep", bench.PhysicsStepTurning, bench.RawAetherStep),
            };
            foreach (var (name, ours, raw) in pairs)
            {
                for (var i = 0; i < 20 * Run; i++)
                {
                    ours();
                    raw();
                }

                long oursTicks = 0;
                long rawTicks = 0;
                var steps = 0;
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < seconds)
                {
                    var start = Stopwatch.GetTimestamp();
                    for (var i = 0; i < Run; i++)
                    {
                        ours();
                    }

                    var middle = Stopwatch.GetTimestamp();
                    for (var i = 0; i < Run; i++)
                    {
                        raw();
                    }

                    oursTicks += middle - start;
                    rawTicks += Stopwatch.GetTimestamp() - middle;
                    steps += Run;
                }

                double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency / steps;
                Console.WriteLine(FormattableString.Invariant($"{name}: {(double)oursTicks / rawTicks:F3} ({Micro(oursTicks):F1} us / {Micro(rawTicks):F1} us per step, {steps} steps each)"));
            }
        }
        finally
        {
            bench.Cleanup();
        }

        return 0;
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
