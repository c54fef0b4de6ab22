namespace KickArena.Game;

/// <summary>
/// The tuning of how play feels, beside its rules: the hold and the camera's punch at a kick's
/// contact, where on the victim the blow lands, and the slow motion and the wait of the win
/// screen after the last kill. Seconds are of real time.
/// </summary>
public sealed record FeelConfig
{
    /// <summary>How long the game holds still at a kick's contact, real seconds; 0 holds nothing.</summary>
    public float HitStopSeconds { get; init; }

    /// <summary>Height of the blow above the floor, world units: the spark and the blood come from there.</summary>
    public float BlowHeight { get; init; }

    /// <summary>How far the camera is thrown along the kick at its contact, world units.</summary>
    public float PunchDistance { get; init; }

    /// <summary>Unscaled seconds the camera takes to come back from the punch.</summary>
    public float PunchSeconds { get; init; }

    /// <summary>Share of game speed in the slow motion after the last kill (1: none).</summary>
    public float SlowMotionScale { get; init; } = 1f;

    /// <summary>Real seconds of that slow motion, the ease back to full speed included.</summary>
    public float SlowMotionSeconds { get; init; }

    /// <summary>Real seconds at the slow motion's end over which it eases back to full speed.</summary>
    public float EaseSeconds { get; init; }

    /// <summary>Longest real time the win screen waits for the last bodies to land.</summary>
    public float WinScreenWaitSeconds { get; init; }
}
