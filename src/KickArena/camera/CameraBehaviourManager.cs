namespace KickArena.Camera;

/// <summary>The authored camera behaviours in priority order: the first that handles a configuration poses it.</summary>
public sealed class CameraBehaviourManager
{
    /// <summary>The behaviours, in priority order.</summary>
    public readonly CameraBehaviour[] cameraBehaviours;

    public CameraBehaviourManager(params CameraBehaviour[] cameraBehaviours)
    {
        ArgumentNullException.ThrowIfNull(cameraBehaviours);
        foreach (var b in cameraBehaviours)
        {
            ArgumentNullException.ThrowIfNull(b, nameof(cameraBehaviours));
        }

        this.cameraBehaviours = cameraBehaviours;
    }

    /// <summary>Whether any behaviour handles <paramref name="config"/>.</summary>
    public bool Validate(CameraConfig? config)
    {
        for (var i = 0; i < cameraBehaviours.Length; i++)
        {
            if (cameraBehaviours[i].Validate(config))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The pose from the first behaviour, in order, that can pose <paramref name="config"/>; false
    /// with the all-zero posture when none can.
    /// </summary>
    public bool TryProcessing(CameraPosture currentPosture, CameraConfig? config, ICameraInfo cameraInfo, out CameraPosture computedPosture)
    {
        for (var i = 0; i < cameraBehaviours.Length; i++)
        {
            if (cameraBehaviours[i].TryProcessing(currentPosture, config, cameraInfo, out computedPosture))
            {
                return true;
            }
        }

        computedPosture = default;
        return false;
    }
}
