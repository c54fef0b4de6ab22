namespace KickArena.Camera;

/// <summary>An authored record that turns one type of configuration into the camera's pose for a frame.</summary>
public abstract class CameraBehaviour
{
    /// <summary>Whether this behaviour handles <paramref name="config"/>.</summary>
    public abstract bool Validate(CameraConfig? config);

    /// <summary>
    /// The pose of this frame for <paramref name="config"/>, starting from <paramref name="currentPosture"/>;
    /// false, with the all-zero posture, when the behaviour cannot pose it.
    /// </summary>
    public abstract bool TryProcessing(CameraPosture currentPosture, CameraConfig? config, ICameraInfo cameraInfo, out CameraPosture computedPosture);
}
