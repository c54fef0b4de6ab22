namespace KickArena.Camera;

/// <summary>
/// What the camera should do (follow a target at some distance and tilt, ...). The camera manager
/// keeps private clones only, so a caller's configuration can be edited and passed again safely.
/// </summary>
public abstract class CameraConfig
{
    /// <summary>A new configuration of the same type with the same field values.</summary>
    public abstract CameraConfig Clone();
}
