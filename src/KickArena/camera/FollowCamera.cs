using System.Numerics;
using KickArena.Platform.Mathematics;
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

    public override bool TryCopyFrom(CameraConfig source)
    {
        if (source is not DefaultPerspectiveCameraConfig other)
        {
            return false;
        }

        Target = other.Target;
        ScreenOffset = other.ScreenOffset;
        Offset = other.Offset;
        TiltAngle = other.TiltAngle;
        AngleOfView = other.AngleOfView;
        FirstProcessing = other.FirstProcessing;
        return true;
    }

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

/// <summary>
/// Places the camera behind and above its target at the configuration's distance and pitch and
/// glides it there at a constant speed; on the first pose of a configuration, or after a hard
/// reset, it jumps there instead.
/// </summary>
public sealed class DefaultPerspectiveCameraBehaviour : CameraBehaviour<DefaultPerspectiveCameraConfig>
{
    /// <summary>Glide speed toward the goal, world units per second of game time.</summary>
    public float speed = 5f;

    public override void Processing(CameraPosture currentPosture, DefaultPerspectiveCameraConfig config, ICameraInfo cameraInfo, out CameraPosture computedPosture)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(cameraInfo);
        var target = config.Target!.Position + cameraInfo.LookAhead;
        CalculatePerspectiveSize(config.AngleOfView, cameraInfo, out var width, out var height);
        var screenTurn = MathUtil.Euler(config.ScreenOffset.X * width * 0.5f, config.ScreenOffset.Y * height * -0.5f, 0f);
        var tilt = MathUtil.Euler(config.TiltAngle, 0f, 0f);
        var goal = target + Vector3.Transform(new Vector3(0f, 0f, -config.Offset), tilt);

        computedPosture = currentPosture;
        computedPosture.Orthographic = false;
        if (!config.FirstProcessing && cameraInfo.HasPosture)
        {
            goal = MathUtil.MoveTowards(currentPosture.Position, goal, speed * cameraInfo.DeltaTime);
        }

        computedPosture.Position = goal;
        computedPosture.Rotation = screenTurn * tilt;
        config.FirstProcessing = false;
    }

    /// <summary>
    /// The view's angular extents across and up the screen: the angle of view spans the shorter
    /// side, the longer one is scaled by the aspect.
    /// </summary>
    public static void CalculatePerspectiveSize(float angleOfView, ICameraInfo cameraInfo, out float width, out float height)
    {
        ArgumentNullException.ThrowIfNull(cameraInfo);
        var aspect = cameraInfo.Aspect;

        // A screen with no area reports no usable aspect; a square one shifts the view sanely.
        if (!(aspect > 0f) || !float.IsFinite(aspect))
        {
            aspect = 1f;
        }

        if (aspect > 1f)
        {
            width = aspect * angleOfView;
            height = angleOfView;
        }
        else
        {
            width = angleOfView;
            height = angleOfView / aspect;
        }
    }

    protected override bool CanProcess(DefaultPerspectiveCameraConfig config) => config.Target is { IsDestroyed: false };
}
