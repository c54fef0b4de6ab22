/*
 * Steps particle systems through a TestHost, mostly in quarter-second frames, and checks emission,
 * ageing, motion, looks, stopping, repeatability and allocations. Most tests get their system from
 * OneSystem, which also hands back the host that the caller must dispose. The expected numbers
 * rest on one rule: a particle ends the frame that emits it at age 0, so a burst at time 0 is (n -
 * 1) * 0.25 s old after n steps.
 */
using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// A quarter is exact in binary, so ages and cycle times add up without rounding and can be
    /// compared for equality. Four steps make one second.
    /// </summary>
    private const float Delta = 0.25f;

    private static (TestHost Host, ParticleSystem System) OneSystem(Action<ParticleSystem> setup)
    {
        ParticleSystem? system = null;
        var host = new TestHost().Build(e =>
        {
            var obj = e.CreateObject("Burst");
            // Kept inactive until setup has run, so that the system begins to play with its final
            // settings and not with the defaults.
            obj.SetActive(false);
            system = obj.AddComponent<ParticleSystem>();
            // No steady emission and a fixed seed unless setup overrides them, so a test gets only
            // the particles it asks for.
            system.RateOverTime = 0f;
            system.RandomSeed = 7;
            setup(system);
            obj.SetActive(true);
        });
        return (host, system!);
    }

    [Fact]
    public void ABurstLivesItsLifetimeAndANonLoopingSystemThenStops()
    {
        var (host, ps) = OneSystem(p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.StartLifetime = 1f;
            p.Bursts = [new ParticleBurst(0f, 10)];
        });
        using var _ = host;
        // Activation alone starts the system; no step has run yet.
        Assert.True(ps.IsPlaying);
        var counts = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            host.Step(1, Delta);
            counts.Add(ps.ParticleCount);
        }

        // Emitted in frame 1 at age 0; ages 0.25, 0.5, 0.75; gone at 1.
        Assert.Equal(new[] { 10, 10, 10, 10, 0, 0 }, counts);
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void RateAndRepeatedBurstsFollowTheCycle()
    {
        var (host, ps) = OneSystem(p =>
        {
            p.Duration = 1f;
            p.StartLifetime = 100f;
            p.RateOverTime = 6f;
            // Fires 3 particles at 0.5 s and 3 more at 0.75 s, both inside the 1 s cycle. With a
            // lifetime of 100 s none die, so the count equals the total emitted.
            p.Bursts = [new ParticleBurst(0.5f, 3, Cycles: 2, Interval: 0.25f)];
        });
        using var _ = host;

        // Per 1 s cycle: 6 by rate, 2 × 3 by the burst.
        host.Step(12, Delta);
        Assert.Equal(3 * (6 + 6), ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        // Twelve steps are exactly three cycles, so the time has just wrapped to 0.
        Assert.Equal(0f, ps.Time);
    }

    [Fact]
    public void NothingAgesOrMovesWhileGameTimeStands()
    {
        var (host, ps) = OneSystem(p =>
        {
            p.StartLifetime = 1f;
            p.RateOverTime = 8f;
        });
        using var _ = host;
        host.Step(2, Delta);
        var frozen = ps.Particles.ToArray();
        // 8 per second over 0.25 s gives 2 particles a step, so 4 after two steps.
        Assert.Equal(4, frozen.Length);

        host.Engine.Time.TimeScale = 0f;
        host.Step(100, Delta);
        Assert.Equal(frozen, ps.Particles.ToArray());

        host.Engine.Time.TimeScale = 1f;
        host.Step(1, Delta);
        Assert.Equal(6, ps.ParticleCount);
        // The oldest particles date from the first step and have aged in two steps only, the
        // second and this one; the 100 frozen steps add nothing.
        Assert.Equal(0.5f, ps.Particles.ToArray().Max(p => p.Age));
    }

    [Fact]
    public void SpeedGravityAndDragMoveTheParticle()
    {
        var (host, ps) = OneSystem(p =>
        {
            // No radius and no angle, so the start position and direction hold no random part.
            p.Radius = 0f;
            p.Angle = 0f;
            p.StartSpeed = 2f;
            p.StartLifetime = 10f;
            p.GravityModifier = 1f;
            p.Bursts = [new ParticleBurst(0f, 1)];
        });
        using var _ = host;
        host.Step(3, Delta);
        var p = ps.Particles[0];

        // Straight along +z at 2 per second for 0.5 s; falling ever faster meanwhile.
        Assert.Equal(1f, p.Position.Z, 4);
        // Three steps give only 0.5 s of motion, because the first one emits the particle.
        Assert.Equal(-ParticleSystem.Gravity * 0.5f, p.Velocity.Y, 3);
        // The fall depends on whether a step updates velocity before position, so it is held to a
        // range, unlike the velocity.
        Assert.InRange(p.Position.Y, -2f, -1f);
        Assert.Equal(0f, p.Position.X, 5);

        ps.GravityModifier = 0f;
        ps.Drag = 2f;
        host.Step(1, Delta);
        // One step scales the speed by 1 - 2 * 0.25 = 0.5, from 2 to 1. An exponential decay would
        // leave about 1.21 and fail here.
        Assert.Equal(1f, ps.Particles[0].Velocity.Z, 4);
    }

    [Fact]
    public void WorldParticlesStayBehindAMovingEmitterWhileLocalOnesGoWithIt()
    {
        foreach (var space in new[] { ParticleSimulationSpace.World, ParticleSimulationSpace.Local })
        {
            var (host, ps) = OneSystem(p =>
            {
                p.SimulationSpace = space;
                p.StartSpeed = 0f;
                p.StartLifetime = 10f;
                p.Radius = 0f;
                p.Bursts = [new ParticleBurst(0f, 1)];
            });
            using var _ = host;
            // Moved before the first step, since the burst is emitted during that step and a world
            // particle takes its position then.
            ps.SceneObject.Position = new Vector3(5f, 0f, 0f);
            host.Step(1, Delta);
            ps.SceneObject.Position = new Vector3(9f, 0f, 0f);
            host.Step(1, Delta);

            // A local particle is stored relative to the emitter, so its position stays zero
            // wherever the emitter goes.
            var expected = space == ParticleSimulationSpace.World ? new Vector3(5f, 0f, 0f) : Vector3.Zero;
            Assert.Equal(expected, ps.Particles[0].Position);
        }
    }

    [Fact]
    public void SizeAndColourFollowTheirKeysOverTheLife()
    {
        var (host, ps) = OneSystem(p =>
        {
            p.StartLifetime = 1f;
            p.StartSize = 0.4f;
            // Both start colours are alike, so the outcome is red whichever one is used.
            p.StartColor = p.StartColorAlternate = Color.Red;
            p.SizeOverLifetime = [1f, 0f];
            p.ColorOverLifetime = [Color.White, Color.Yellow.WithAlpha(0.5f), Color.Clear];
            p.Bursts = [new ParticleBurst(0f, 1)];
        });
        using var _ = host;
        host.Step(1, Delta);
        Assert.Equal(0.4f, ps.Particles[0].Size);
        Assert.Equal(Color.Red, ps.Particles[0].Color);

        host.Step(2, Delta);
        var half = ps.Particles[0];
        Assert.Equal(0.2f, half.Size, 5);
        // At age 0.5 of 1 the middle of the three colour keys applies in full: red times yellow is
        // red, with the key's alpha of 0.5. The size lies halfway between its two keys, 0.4 * 0.5
        // = 0.2.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), half.Color);
    }

    [Fact]
    public void StopClearAndDeactivationLeaveItClean()
    {
        var (host, ps) = OneSystem(p =>
        {
            p.StartLifetime = 1f;
            p.RateOverTime = 40f;
            p.MaxParticles = 25;
        });
        using var _ = host;
        host.Step(3, Delta);
        // 10 particles a step would make 30 after three steps; MaxParticles holds the count at 25.
        Assert.Equal(25, ps.ParticleCount);

        // Stopped: no more emission, the living ones age out.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        // Four steps are one full lifetime, enough for even the youngest particles, at age 0 when
        // stopped, to expire.
        host.Step(4, Delta);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        host.Step(1, Delta);
        Assert.Equal(10, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        // Clear removes the particles but does not end the emission, unlike Stop.
        Assert.True(ps.IsEmitting);

        // A pooled effect: off clears, on plays again from the start.
        host.Step(1, Delta);
        ps.SceneObject.SetActive(false);
        // Deactivation clears at once, without waiting for another step.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.DoesNotContain(ps, host.Engine.Particles.Systems);
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0f, ps.Time);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        Particle[] Run()
        {
            var (host, ps) = OneSystem(p =>
            {
                p.Shape = ParticleShape.Sphere;
                p.StartSpeed = new ParticleRange(1f, 4f);
                p.StartLifetime = new ParticleRange(1f, 3f);
                p.Bursts = [new ParticleBurst(0f, 50)];
            });
            using var _ = host;
            host.Step(3, Delta);
            // At age 0.5 all 50 particles are still alive, as the shortest lifetime is 1, so the
            // runs compare whole bursts.
            return ps.Particles.ToArray();
        }

        var a = Run();
        Assert.Equal(a, Run());
        // Guards against a trivial pass in which the range is ignored and the particles all come
        // out alike.
        Assert.True(a.Select(p => p.Lifetime).Distinct().Count() > 40);
        Assert.All(a, p => Assert.InRange(p.Velocity.Length(), 0.99f, 4.01f));
    }

    [Fact]
    public void AnEffectWithoutASeedLeavesTheGamesRandomNumbersAsTheyWere()
    {
        int[] GameDraws(bool withEffect)
        {
            using var host = new TestHost(new EngineOptions { Seed = 42 }).Build(e =>
            {
                if (withEffect)
                {
                    // Built without OneSystem, which would set a seed.
                    var ps = e.CreateObject("Blood").AddComponent<ParticleSystem>();
                    ps.Bursts = [new ParticleBurst(0f, 20)];
                }
            });
            host.Step(3, Delta);
            // Drawn after the burst has been emitted: had the effect used the engine's generator,
            // these eight numbers would be shifted against the run without it.
            return Enumerable.Range(0, 8).Select(_ => host.Engine.Random.Range(0, 1000)).ToArray();
        }

        Assert.Equal(GameDraws(withEffect: false), GameDraws(withEffect: true));
    }

    [Fact]
    public void SimulatingManySystemsAllocatesNothing()
    {
        var systems = new List<ParticleSystem>();
        using var host = new TestHost().Build(e =>
        {
            for (var i = 0; i < 20; i++)
            {
                var ps = e.CreateObject("Fx").AddComponent<ParticleSystem>();
                ps.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
                // Together with the alternating space above, 20 systems cover all six pairs of
                // space and shape value.
                ps.Shape = (ParticleShape)(i % 3);
                ps.GravityModifier = 0.5f;
                ps.Drag = 0.1f;
                ps.StartLifetime = new ParticleRange(0.5f, 1.5f);
                ps.RateOverTime = 60f;
                ps.Duration = 0.7f;
                ps.Bursts = [new ParticleBurst(0.1f, 20)];
                ps.SizeOverLifetime = [1f, 2f, 0f];
                ps.ColorOverLifetime = [Color.White, Color.Clear];
                systems.Add(ps);
            }
        });
        // Warms up first, so that buffers reach their working size before the measurement.
        host.Step(120);
        Assert.Equal(0, AllocationProbe.SteadyBytes(() => host.Step(300)));
        // Shows that the systems were really busy; idle ones would allocate nothing either.
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0));
    }
}
