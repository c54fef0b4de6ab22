namespace KickArena.Platform.Animation;

/// <summary>The procedural motions a <see cref="HumanoidRig"/> can show for an animator state.</summary>
public enum HumanoidMotion
{
    /// <summary>Standing, breathing (loops).</summary>
    Idle,

    /// <summary>Run cycle: legs and arms swing in opposition, the body bobs (loops).</summary>
    Run,

    /// <summary>Front kick with the right leg: chamber, strike, hold, recover (once).</summary>
    FrontKick,

    /// <summary>Turning side kick with the left leg (once).</summary>
    RoundKick,

    /// <summary>Knocked back: thrown backwards, arms and legs flung forward (once, then held).</summary>
    Push,

    /// <summary>Falling onto the back (once, ending in the <see cref="Dead"/> pose).</summary>
    Fall,

    /// <summary>Aiming stance: gun arm straight ahead, the other supporting it (loops, with recoil).</summary>
    Shoot,

    /// <summary>Lying on the back, limbs spread.</summary>
    Dead,

    /// <summary>Thrown through the air: laid back at hip height, spinning flat, arms and legs flailing (loops).</summary>
    Tumble,

    /// <summary>Coming down out of a <see cref="Tumble"/>: a drop, a bounce, lying (once, ending in the <see cref="Dead"/> pose).</summary>
    Land,

    /// <summary>Knocked off the feet where it stands: up, a flailing turn, down lying (once, ending in the <see cref="Dead"/> pose).</summary>
    KnockDown,

    /// <summary>Hit and recoiling: head and shoulders snapped back, arms up (once, back to nothing); meant as an overlay.</summary>
    Flinch,
}
