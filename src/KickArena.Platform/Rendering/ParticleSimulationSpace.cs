namespace KickArena.Platform.Rendering;

/// <summary>Where a particle system's particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>In the system's own space: they move along with the emitter.</summary>
    Local,

    /// <summary>In the world: they stay where they were emitted when the emitter moves on.</summary>
    World,
}
