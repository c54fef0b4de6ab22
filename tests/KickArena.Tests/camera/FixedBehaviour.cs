using KickArena.Camera;

namespace KickArena.Tests.Camera;

/// <summary>Poses a <see cref="FixedConfig"/> at its given pose and records the pose it was asked from.</summary>
internal sealed class FixedBehaviour : CameraBehaviour<FixedConfig>
{
    public override void Processing(CameraPosture currentPosture, FixedConfig config, ICameraInfo cameraInfo, out CameraPosture computedPosture)
    {
        config.SeenFrom.Add(currentPosture);
        computedPosture = config.Posture;
    }

    protected override bool CanProcess(FixedConfig config) => !config.Fails;
}
