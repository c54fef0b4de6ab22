namespace KickArena.Platform.Scene;

/// <summary>A routine yield that waits for seconds of unscaled (real) time.</summary>
public sealed class WaitForSecondsUnscaled
{
    public WaitForSecondsUnscaled(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
