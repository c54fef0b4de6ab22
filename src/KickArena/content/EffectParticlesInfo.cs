using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;

namespace KickArena.Content;

/// <summary>The particle burst of an effect template, emitted at once when the effect is used.</summary>
/// <param name="Count">Particles in the burst.</param>
/// <param name="Lifetime">Range of a particle's life, seconds of game time.</param>
/// <param name="Speed">Range of a particle's speed at emission, units per second.</param>
/// <param name="Size">Range of a particle's size, world units.</param>
/// <param name="Color">Colour of a particle, mixed at random with <paramref name="AlternateColor"/>.</param>
/// <param name="AlternateColor">The other end of the colour range.</param>
/// <param name="Fade">Particles fade out and shrink over their life.</param>
/// <param name="Gravity">Share of gravity that pulls the particles down.</param>
/// <param name="Drag">Slowing of the particles, per second.</param>
/// <param name="Shape">Where the particles come from and which way they go.</param>
/// <param name="Radius">Radius of the emitting shape, world units.</param>
/// <param name="Angle">Opening of a cone shape, degrees.</param>
public sealed record EffectParticlesInfo(
    int Count,
    Vector2 Lifetime,
    Vector2 Speed,
    Vector2 Size,
    Color Color,
    Color AlternateColor,
    bool Fade,
    float Gravity,
    float Drag,
    ParticleShape Shape,
    float Radius,
    float Angle);
