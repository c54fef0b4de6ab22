namespace KickArena.Device;

/// <summary>
/// A device that can vibrate: on the desktop a camera shake and, where a gamepad is connected,
/// its rumble. Durations are in milliseconds.
/// </summary>
public interface IVibrator
{
    /// <summary>Whether vibrations have anywhere to go.</summary>
    bool HasVibrator { get; }

    /// <summary>One vibration of <paramref name="milliseconds"/>.</summary>
    void Vibrate(long milliseconds);

    /// <summary>
    /// A pattern of alternating waits and vibrations (wait, on, wait, on, …, in milliseconds),
    /// played once when <paramref name="repeat"/> is −1, else repeated from that index until
    /// <see cref="Cancel"/>.
    /// </summary>
    void Vibrate(long[] pattern, int repeat);

    /// <summary>Stops whatever is vibrating.</summary>
    void Cancel();
}
