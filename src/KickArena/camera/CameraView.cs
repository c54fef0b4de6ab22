using System.Numerics;

namespace KickArena.Camera;

/// <summary>
/// A named, authored follow view (the steering view, the attack view, ...): the perspective
/// follow's distance, pitch, angle of view and screen shift, and how long a switch to it blends.
/// </summary>
/// <param name="Name">The name other content refers to it by.</param>
/// <param name="ScreenOffset">Shift of the view direction, in fractions of the half view.</param>
/// <param name="Offset">Distance from the target to the camera, world units.</param>
/// <param name="TiltAngle">Pitch of the camera in degrees; 90 looks straight down.</param>
/// <param name="AngleOfView">Angle of view in degrees across the shorter side of the screen.</param>
/// <param name="InterpolateTime">Seconds a switch to this view blends over; 0 switches at once.</param>
public sealed record CameraView(string Name, Vector2 ScreenOffset, float Offset, float TiltAngle, float AngleOfView, float InterpolateTime)
{
    /// <summary>Writes the view's values into a perspective follow configuration; its target and first-pose flag stay.</summary>
    public void ApplyTo(DefaultPerspectiveCameraConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        config.ScreenOffset = ScreenOffset;
        config.Offset = Offset;
        config.TiltAngle = TiltAngle;
        config.AngleOfView = AngleOfView;
    }

    /// <summary>Switches the camera's perspective follow to this view, blended over <see cref="InterpolateTime"/>.</summary>
    public void SwitchTo(CameraManager cameraManager)
    {
        ArgumentNullException.ThrowIfNull(cameraManager);
        var config = cameraManager.GetCurrentConfig<DefaultPerspectiveCameraConfig>();
        ApplyTo(config);
        cameraManager.SetConfig(config, InterpolateTime);
    }
}
