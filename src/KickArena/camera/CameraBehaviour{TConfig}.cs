namespace KickArena.Camera;

/// <summary>A camera behaviour that handles exactly the configurations of type <typeparamref name="TConfig"/>.</summary>
public abstract class CameraBehaviour<TConfig> : CameraBehaviour
    where TConfig : CameraConfig
{
    public override bool Validate(CameraConfig? config) => config is TConfig;

    public override bool TryProcessing(CameraPosture currentPosture, CameraConfig? config, ICameraInfo cameraInfo, out CameraPosture computedPosture)
    {
        if (config is TConfig typed && CanProcess(typed))
        {
            Processing(currentPosture, typed, cameraInfo, out computedPosture);
            return true;
        }

        computedPosture = default;
        return false;
    }

    /// <summary>The pose of this frame for <paramref name="config"/>.</summary>
    public abstract void Processing(CameraPosture currentPosture, TConfig config, ICameraInfo cameraInfo, out CameraPosture computedPosture);

    /// <summary>
    /// Whether a configuration of the right type can be posed this frame. A follow whose target
    /// is missing or destroyed cannot: the frame leaves the camera where it is instead.
    /// </summary>
    protected virtual bool CanProcess(TConfig config) => true;
}
