namespace KickArena.Platform.Rendering;

/// <summary>Where a particle system emits its particles from, and in which directions.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the system's radius across its local x-y plane, spreading by the cone angle around local +z.</summary>
    Cone,

    /// <summary>From inside a ball of the system's radius, outward in all directions.</summary>
    Sphere,

    /// <summary>From inside the upper half (local +y) of a ball, outward and upward.</summary>
    Hemisphere,
}
