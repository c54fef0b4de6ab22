/*
 * Checks that effect templates built from content, or from a hand-made description, really play
 * once EffectManager creates them. One test creates each kind listed in
 * EffectDatabase.CreatedTypes from the authored catalogue; the other follows a single pooled
 * particle effect through two uses. Both step the host, because particles appear only as frames
 * pass.
 */
using System.Numerics;
using KickArena.Content;
using KickArena.Effects;
using KickArena.Platform.Rendering;

namespace KickArena.Tests.Effects;

public class EffectContentTests
{
    [Fact]
    public void TheAuthoredCatalogueGivesEveryKindTheGameCreatesAPlayableTemplate()
    {
        var content = EffectContentLoader.Load();
        using var f = new EffectFixture(e => EffectTemplates.Build(e, content));
        var catalogue = f.Manager.effectDatabase!;

        foreach (var type in EffectDatabase.CreatedTypes)
        {
            f.Manager.Create(type, new Vector3(1f, 0f, 1f));
        }

        // Three short frames, 0.06 s in all, give the particle systems time to emit while the
        // effects are still in the manager's list.
        f.Host.Step(3, 0.02f);
        foreach (var effect in f.Manager.Containers)
        {
            if (effect is ParticleEffect particle)
            {
                Assert.True(particle.particleSystem!.ParticleCount > 0, $"{effect.SceneObject.Name} threw no particles");
            }
            else
            {
                // An effect without particles must have a mesh to be visible at all.
                Assert.NotNull(effect.SceneObject.GetComponentInChildren<MeshRenderer>());
            }
        }

        Assert.Equal(content.Entries.Count, catalogue.Entities.Count);
    }

    [Fact]
    public void AParticleEffectTakenAgainFromThePoolStartsAFreshBurst()
    {
        var info = new EffectTemplateInfo(
            EffectTemplateKind.Particle,
            0.1f,
            null,
            new EffectParticlesInfo(12, new Vector2(5f, 5f), new Vector2(1f, 1f), new Vector2(0.1f, 0.1f), Platform.Mathematics.Color.Red, Platform.Mathematics.Color.Red, false, 0f, 0f, ParticleShape.Sphere, 0.1f, 25f),
            Vector3.One,
            Vector3.One,
            0f,
            EffectCurve.Linear.Keys,
            0f);
        using var f = new EffectFixture(e => new EffectDatabase([new SimpleEffectInfo(EffectType.Kick, EffectTemplates.BuildTemplate(e, "Burst", info))]));

        f.Manager.Create(EffectType.Kick, Vector3.Zero);
        var system = ((ParticleEffect)f.Manager.Containers[0]).particleSystem!;
        f.Host.Step(1, 0.02f);
        Assert.Equal(12, system.ParticleCount);
        // These ten frames, 0.2 s, outlast the effect, so the manager hands it back to the pool.
        f.Host.Step(10, 0.02f);
        Assert.Empty(f.Manager.Containers);

        f.Manager.Create(EffectType.Kick, Vector3.Zero);
        // The same system confirms reuse of the pooled copy, so the count below tests a restart
        // and not a new object.
        Assert.Same(system, ((ParticleEffect)f.Manager.Containers[0]).particleSystem);
        f.Host.Step(1, 0.02f);
        // Exactly 12 again: a system left finished would show none, and leftovers from the first
        // burst would raise the number.
        Assert.Equal(12, system.ParticleCount);
    }
}
