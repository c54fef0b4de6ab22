using System.Numerics;
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.Rendering;

/// <summary>One live particle, in the space of its system's <see cref="ParticleSimulationSpace"/>.</summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since emission.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Size at emission, before the size over lifetime.</summary>
    public float StartSize;

    /// <summary>Colour at emission, before the colour over lifetime.</summary>
    public Color StartColor;

    /// <summary>Diameter now, world units.</summary>
    public float Size;

    /// <summary>Colour now.</summary>
    public Color Color;

    /// <summary>Age as a fraction of the lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
