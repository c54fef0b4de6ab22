/*
 * Turns the loaded effect catalogue into template objects and an EffectDatabase over them. Build
 * goes through the entries, calls BuildTemplate for each authored template and wraps the results
 * of one kind in a single EffectInfo. BuildTemplate puts together a root object, an optional shape
 * child and the one effect component that fits the kind, with Particles and Controller supplying
 * the parts that particle and animated effects need. Values are used as given; ranges and required
 * parts are checked earlier, by EffectContentLoader.
 */
using KickArena.Effects;
using KickArena.Platform.Animation;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Content;

/// <summary>Builds the effect templates of the catalogue (inactive, outside any scene) and the catalogue that names them.</summary>
public static class EffectTemplates
{
    /// <summary>The templates of <paramref name="content"/> and the catalogue over them.</summary>
    public static EffectDatabase Build(Engine engine, EffectContent content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        var infos = new List<EffectInfo>();
        foreach (var entry in content.Entries)
        {
            var effects = new List<Effect>();
            for (var i = 0; i < entry.Templates.Count; i++)
            {
                // The index keeps names apart within a kind: its first template ends in 0, the
                // second in 1.
                effects.Add(BuildTemplate(engine, $"Effect {entry.Type} {i}", entry.Templates[i]));
            }

            // A lone template needs no draw, so only kinds with several get the engine's random
            // source. The loader refuses empty template lists, so effects holds at least one item
            // for loaded content.
            infos.Add(effects.Count == 1
                ? new SimpleEffectInfo(entry.Type, effects[0])
                : new MultiEffectInfo(entry.Type, engine.Random, effects));
        }

        return new EffectDatabase(infos);
    }

    /// <summary>One template: the effect component on the root, its shape below it, its particles on the root.</summary>
    public static Effect BuildTemplate(Engine engine, string name, EffectTemplateInfo info)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(info);
        var root = engine.CreateTemplate(name);
        if (info.Mesh is { } mesh)
        {
            // The mesh sits on a child so that its offset and size stay off the root, which
            // carries the effect and any particles. Without a mesh there is no child.
            var shape = engine.CreateTemplate("Shape", root);
            shape.LocalPosition = mesh.Offset;
            shape.LocalScale = mesh.Size;
            var renderer = shape.AddComponent<MeshRenderer>();
            renderer.Primitive = mesh.Shape;
            renderer.Color = mesh.Color;
            renderer.Unlit = mesh.Unlit;
            // Transparency follows from the colour: any alpha below 1 turns it on.
            renderer.Transparent = mesh.Color.A < 1f;
        }

        switch (info.Kind)
        {
            case EffectTemplateKind.Timer:
                root.AddComponent<TimerEffect>().completedTime = info.CompletedTime;
                break;
            case EffectTemplateKind.Particle:
                var particle = root.AddComponent<ParticleEffect>();
                particle.completedTime = info.CompletedTime;
                // The loader fills Particles for this kind and leaves it null for the others,
                // which is why the null check is waived here.
                particle.particleSystem = Particles(root, info.Particles!);
                break;
            case EffectTemplateKind.Permanent:
                root.AddComponent<PermanentEffect>();
                break;
            case EffectTemplateKind.Scaled:
                var scaled = root.AddComponent<ScaledEffect>();
                scaled.beginScale = info.BeginScale;
                scaled.endScale = info.EndScale;
                scaled.effectTime = info.EffectTime;
                scaled.effectCurve = new EffectCurve(info.Curve);
                break;
            // Of the kinds defined, only Animated gets here. A new kind without a case of its own
            // would also be built as an animated effect.
            default:
                var animated = root.AddComponent<AnimatedEffect>();
                animated.animator = root.AddComponent<Animator>();
                animated.animator.Controller = Controller(name, info);
                break;
        }

        // Every branch above adds exactly one effect component to the root, so the lookup finds it
        // whatever the kind.
        return root.GetComponent<Effect>()!;
    }

    /// <summary>
    /// Sets up a single burst: all p.Count particles come at time 0, with no steady rate and no
    /// loop.
    /// </summary>
    private static ParticleSystem Particles(SceneObject root, EffectParticlesInfo p)
    {
        var system = root.AddComponent<ParticleSystem>();
        // The effect starts the burst when it is used, not when the pool activates the copy.
        system.PlayOnEnable = false;
        system.Looping = false;
        // Y is the longest lifetime, so the duration covers the last particle: a range of 0.4 to
        // 0.9 seconds gives 0.9.
        system.Duration = p.Lifetime.Y;
        system.RateOverTime = 0f;
        system.Bursts = [new ParticleBurst(0f, p.Count)];
        // Room for exactly one burst; a lower limit than the burst's count would leave no place
        // for some of its particles.
        system.MaxParticles = p.Count;
        system.StartLifetime = new ParticleRange(p.Lifetime.X, p.Lifetime.Y);
        system.StartSpeed = new ParticleRange(p.Speed.X, p.Speed.Y);
        system.StartSize = new ParticleRange(p.Size.X, p.Size.Y);
        system.StartColor = p.Color;
        system.StartColorAlternate = p.AlternateColor;
        system.GravityModifier = p.Gravity;
        system.Drag = p.Drag;
        system.Shape = p.Shape;
        system.Radius = p.Radius;
        system.Angle = p.Angle;
        // Particles stay where they were thrown when an effect follows a moving pivot.
        system.SimulationSpace = ParticleSimulationSpace.World;
        // Size falls from full to 0.3 and the last colour has alpha 0, so particles fade rather
        // than vanish at once. Without Fade both settings keep the system's defaults.
        if (p.Fade)
        {
            system.SizeOverLifetime = [1f, 0.8f, 0.3f];
            system.ColorOverLifetime = [Color.White, Color.White, new Color(1f, 1f, 1f, 0f)];
        }

        return system;
    }

    /// <summary>
    /// Two states in a row: "Idle" for IdleTime, then "End" for CompletedTime, neither looping. The
    /// tag "Completed" sits on the state named "End", so code looking for completion must go by
    /// tag, not by name. The loader makes sure both lengths are above 0.
    /// </summary>
    private static AnimatorController Controller(string name, EffectTemplateInfo info)
    {
        var controller = new AnimatorController(name);
        var layer = controller.BaseLayer;
        var idle = layer.AddState("Idle", info.IdleTime, loop: false);
        var end = layer.AddState("End", info.CompletedTime, loop: false, tag: "Completed");
        layer.AddTransition(idle, end).AtExitTime(1f);
        return controller;
    }
}
