namespace KickArena.Platform.Input;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved since the last frame.</summary>
    Moved,

    /// <summary>The finger stays where it was.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame (reported once, at its last position).</summary>
    Ended,
}
