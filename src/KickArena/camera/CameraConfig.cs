namespace KickArena.Camera;

/// <summary>
/// What the camera should do (follow a target at some distance and tilt, ...). The camera manager
/// keeps private clones only, so a caller's configuration can be edited and passed again safely.
/// </summary>
public abstract class CameraConfig
{
    /// <summary>A new configuration of the same type with the same field values.</summary>
    public abstract CameraConfig Clone();

    /// <summary>
    /// Takes every field value of <paramref name="source"/>, when it is of this same type, so that
    /// a spare configuration can stand in for a clone; false (and nothing copied) when it cannot.
    /// </summary>
    public virtual bool TryCopyFrom(CameraConfig source) => false;
}
