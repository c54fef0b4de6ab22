using System.Numerics;

namespace KickArena.Content;

/// <summary>One template of an effect kind, as authored.</summary>
/// <param name="Kind">The effect component the template carries.</param>
/// <param name="CompletedTime">Lifetime of one use of a timed or particle effect, seconds of game time; length of the "Completed" state of an animated one.</param>
/// <param name="Mesh">The shape shown; none for a particle effect without one.</param>
/// <param name="Particles">The burst of a particle effect; none for the other kinds.</param>
/// <param name="BeginScale">Scale of a scaled effect at the start of a use.</param>
/// <param name="EndScale">Scale of a scaled effect at the end of its growth.</param>
/// <param name="EffectTime">Duration of a scaled effect's growth, seconds of game time.</param>
/// <param name="Curve">Keys (progress, share) of a scaled effect's growth.</param>
/// <param name="IdleTime">Length of the "Idle" state of an animated effect, seconds.</param>
public sealed record EffectTemplateInfo(
    EffectTemplateKind Kind,
    float CompletedTime,
    EffectMeshInfo? Mesh,
    EffectParticlesInfo? Particles,
    Vector3 BeginScale,
    Vector3 EndScale,
    float EffectTime,
    IReadOnlyList<Vector2> Curve,
    float IdleTime);
