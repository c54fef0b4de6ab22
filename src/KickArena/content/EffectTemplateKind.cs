namespace KickArena.Content;

/// <summary>Which effect component an effect template carries, and so when one use of it is over.</summary>
public enum EffectTemplateKind
{
    /// <summary>A shape shown for a fixed time.</summary>
    Timer,

    /// <summary>A particle burst played for a fixed time.</summary>
    Particle,

    /// <summary>A shape that stays until the effects are cleared.</summary>
    Permanent,

    /// <summary>A shape that grows along a curve and stays until cleared.</summary>
    Scaled,

    /// <summary>A shape shown while an animator plays from "Idle" through a state tagged "Completed".</summary>
    Animated,
}
