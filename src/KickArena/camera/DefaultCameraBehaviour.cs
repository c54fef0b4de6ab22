using System.Numerics;
using KickArena.Platform.Mathematics;

namespace KickArena.Camera;

/// <summary>
/// The simple follow: the distance and pitch are the behaviour's own (by default 10 units straight
/// above the target, looking down); glides and jumps as the perspective follow does.
/// </summary>
public sealed class DefaultCameraBehaviour : CameraBehaviour<DefaultCameraConfig>
{
    /// <summary>Glide speed toward the goal, world units per second of game time.</summary>
    public float speed = 5f;

    /// <summary>Distance from the target to the camera, world units.</summary>
    public float offsetDistance = 10f;

    /// <summary>Pitch of the camera in degrees; 90 looks straight down.</summary>
    public float tiltAngle = 90f;

    public override void Processing(CameraPosture currentPosture, DefaultCameraConfig config, ICameraInfo cameraInfo, out CameraPosture computedPosture)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(cameraInfo);
        var tilt = MathUtil.Euler(tiltAngle, 0f, 0f);
        var goal = config.Target!.Position + cameraInfo.LookAhead + Vector3.Transform(new Vector3(0f, 0f, -offsetDistance), tilt);

        computedPosture = currentPosture;
        computedPosture.Orthographic = false;
        if (!config.FirstProcessing && cameraInfo.HasPosture)
        {
            goal = MathUtil.MoveTowards(currentPosture.Position, goal, speed * cameraInfo.DeltaTime);
        }

        computedPosture.Position = goal;
        computedPosture.Rotation = tilt;
        config.FirstProcessing = false;
    }

    protected override bool CanProcess(DefaultCameraConfig config) => config.Target is { IsDestroyed: false };
}
