using BenchmarkDotNet.Attributes;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.Bench;

/// <summary>
/// The cost of the frame loop itself: many components that override every per-frame callback;
/// and of reaching a service from the engine, as components do on the frame path.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private const int ComponentCount = 10_000;
    private const int LookupCount = 1000;

    private Engine _engine = null!;
    // Written by the lookups so that they are not optimised away; read once at the end.
    private object? _service;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Scenes.Register(0, engine =>
        {
            var root = engine.CreateObject("Root");
            root.SetActive(false);
            for (var i = 0; i < ComponentCount; i++)
            {
                engine.CreateObject("Ticker", root).AddComponent<Ticker>();
            }

            root.SetActive(true);
        });
        _engine.Scenes.LoadSceneNow(0);

        // One fixed step per frame: every component gets all three callbacks each frame.
        _engine.Tick(Time.DefaultFixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GC.KeepAlive(_service);
        _engine.Shutdown();
    }

    /// <summary>One frame with exactly one fixed step.</summary>
    [Benchmark(OperationsPerInvoke = ComponentCount)]
    [QuickUnit("component per frame")]
    public void Frame() => _engine.Tick(Time.DefaultFixedDeltaTime);

    /// <summary>Four services reached in turn (made on the first call, found on every later one).</summary>
    [Benchmark(OperationsPerInvoke = LookupCount * 4)]
    [QuickUnit("service reached")]
    public void ServiceLookup()
    {
        for (var i = 0; i < LookupCount; i++)
        {
            _service = _engine.Physics;
            _service = _engine.Audio;
            _service = _engine.Input;
            _service = _engine.UI;
        }
    }

    /// <summary>Does a little work in each callback so the calls cannot be skipped.</summary>
    public sealed class Ticker : Component
    {
        /// <summary>Calls counted, all callbacks together.</summary>
        public int Calls { get; private set; }

        protected internal override void FixedUpdate() => Calls++;

        protected internal override void Update() => Calls++;

        protected internal override void LateUpdate() => Calls++;
    }
}
