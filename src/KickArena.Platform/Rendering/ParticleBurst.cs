namespace KickArena.Platform.Rendering;

/// <summary>Particles emitted all at once at a moment of a particle system's cycle.</summary>
/// <param name="Time">Seconds into the cycle.</param>
/// <param name="Count">Particles emitted.</param>
/// <param name="Cycles">How many times it repeats in one cycle.</param>
/// <param name="Interval">Seconds between the repeats.</param>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);
