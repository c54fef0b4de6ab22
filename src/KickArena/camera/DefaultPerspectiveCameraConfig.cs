using System.Numerics;
using KickArena.Platform.Scene;

namespace KickArena.Camera;

/// <summary>Follow a target from behind and above at a distance and pitch, the view shifted on screen.</summary>
public sealed class DefaultPerspectiveCameraConfig : CameraConfig
{
    /// <summary>The object followed.</summary>
    public SceneObject? Target;

    /// <summary>Shift of the view direction, in fractions of the half view (x pitches, y yaws).</summary>
    public Vector2 ScreenOffset;

    /// <summary>Distance from the target to the camera, world units.</summary>
    public float Offset;

    /// <summary>Pitch of the camera in degrees; 90 looks straight down.</summary>
    public float TiltAngle;

    /// <summary>Angle of view in degrees across the shorter side of the screen; scales <see cref="ScreenOffset"/> only.</summary>
    public float AngleOfView;

    /// <summary>When set, the next pose is placed straight at the goal; every pose clears it.</summary>
    public bool FirstProcessing;

    public override CameraConfig Clone() => new DefaultPerspectiveCameraConfig
    {
        Target = Target,
        ScreenOffset = ScreenOffset,
        Offset = Offset,
        TiltAngle = TiltAngle,
        AngleOfView = AngleOfView,
        FirstProcessing = FirstProcessing,
    };
}
