using System.Numerics;
using KickArena.Platform.Scene;

namespace KickArena.Camera;

/// <summary>
/// Follow a target with the distance and pitch of the behaviour. The direction, screen offset,
/// size and areas are carried along for tools and do not change the pose.
/// </summary>
public sealed class DefaultCameraConfig : CameraConfig
{
    /// <summary>The object followed.</summary>
    public SceneObject? Target;

    /// <summary>A direction carried with the configuration (no effect on the pose).</summary>
    public Vector3 DefaultDirection;

    /// <summary>A screen shift carried with the configuration (no effect on the pose).</summary>
    public Vector2 ScreenOffset;

    /// <summary>A view size carried with the configuration (no effect on the pose).</summary>
    public float CameraSize;

    /// <summary>When set, the next pose is placed straight at the goal; every pose clears it.</summary>
    public bool FirstProcessing;

    /// <summary>Areas carried with the configuration; clones share this list.</summary>
    public List<CameraBounds> ValidatedAreas { get; private set; } = new();

    public override CameraConfig Clone() => new DefaultCameraConfig
    {
        Target = Target,
        DefaultDirection = DefaultDirection,
        ScreenOffset = ScreenOffset,
        CameraSize = CameraSize,
        FirstProcessing = FirstProcessing,
        ValidatedAreas = ValidatedAreas,
    };
}
