/*
 * Loads one scene with 300 rigs sharing a single animator controller and 10 particle systems, then
 * times the two engine systems in isolation. Setup wires the controller, loads the scene and ticks
 * the engine until the particle count is level. The benchmark methods then call the animation and
 * particle passes directly, so no other frame work is counted, and Cleanup shuts the engine down.
 */
using BenchmarkDotNet.Attributes;
using KickArena.Platform.Animation;
using KickArena.Platform.Core;
using KickArena.Platform.Rendering;

namespace KickArena.Bench;

/// <summary>
/// The animation update of 300 rigged humanoids (animators stepping through every motion with
/// cross-fades, rigs posing 7 joints each), and the particle simulation of 10 busy systems.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const int RigCount = 300;
    private const int SystemCount = 10;

    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var controller = new AnimatorController("Bench");
        var motions = Enum.GetValues<HumanoidMotion>();
        var states = new AnimatorState[motions.Length];
        for (var i = 0; i < motions.Length; i++)
        {
            // Lengths grow by 0.1 s per motion (0.5, 0.6, 0.7 and so on), and only states at even
            // indices loop.
            states[i] = controller.BaseLayer.AddState(motions[i].ToString(), 0.5f + (0.1f * i), loop: i % 2 == 0);
        }

        // A second pass, because each transition needs its target state to exist already; the
        // modulo links the last state back to the first, so the animators never run out of
        // transitions.
        for (var i = 0; i < motions.Length; i++)
        {
            controller.BaseLayer.AddTransition(states[i], states[(i + 1) % motions.Length]).AtExitTime(1f).WithDuration(0.1f);
        }

        _engine = new Engine();
        _engine.Scenes.Register(0, engine =>
        {
            for (var i = 0; i < RigCount; i++)
            {
                var model = engine.CreateObject("Model");
                model.AddComponent<Animator>().Controller = controller;
                // The state name must match the one given to AddState. Rig 23, for example, starts
                // with offset 0.3, which keeps rigs out of step.
                HumanoidBuilder.Build(model, HumanoidPalette.Default).Animator!.Play(motions[i % motions.Length].ToString(), 0, (i % 10) / 10f);
            }

            for (var i = 0; i < SystemCount; i++)
            {
                var ps = engine.CreateObject("Fx").AddComponent<ParticleSystem>();
                ps.RateOverTime = 300f;
                // Lifetimes average 1.5 s, so 300 particles per second level off near 450.
                ps.StartLifetime = new ParticleRange(1f, 2f);
                ps.GravityModifier = 1f;
                ps.SizeOverLifetime = [1f, 0f];
                ps.ColorOverLifetime = [KickArena.Platform.Mathematics.Color.White, KickArena.Platform.Mathematics.Color.Clear];
                ps.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            }
        });
        _engine.Scenes.LoadSceneNow(0);

        // Fill the particle systems to their steady count (about 450 particles each).
        for (var i = 0; i < 150; i++)
        {
            _engine.Tick(Time.DefaultFixedDeltaTime);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    /// <summary>One animation update of all rigs.</summary>
    [Benchmark(OperationsPerInvoke = RigCount)]
    [QuickUnit("rig per frame")]
    public void AnimatorUpdate() => _engine.Animation.OnAfterUpdate();

    /// <summary>One particle simulation step of all systems.</summary>
    [Benchmark(OperationsPerInvoke = SystemCount)]
    [QuickUnit("system of ~450 particles per frame")]
    public void ParticleSimulation() => _engine.Particles.OnAfterLateUpdate();
}
