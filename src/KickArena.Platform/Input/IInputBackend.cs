namespace KickArena.Platform.Input;

/// <summary>
/// Where input comes from: a window's devices on the desktop, a script in tests, nothing when
/// headless. Read once per frame, at the start of the input phase.
/// </summary>
public interface IInputBackend
{
    /// <summary>
    /// Writes the devices' current state into <paramref name="snapshot"/>. The snapshot's devices
    /// have been cleared; its screen fields still hold the last frame's values.
    /// </summary>
    void Read(InputSnapshot snapshot);
}
