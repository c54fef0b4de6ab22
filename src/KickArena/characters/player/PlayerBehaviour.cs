using System.Numerics;
using KickArena.Camera;
using KickArena.Platform.Core;

namespace KickArena.Characters.Player;

/// <summary>A behaviour of the player, with the player's tuning.</summary>
public abstract class PlayerBehaviour : BehaviourController<PlayerPresenter>
{
    /// <summary>The player's tuning.</summary>
    [Authored]
    public PlayerConfig? config;

    private DefaultPerspectiveCameraConfig? _view;

    public PlayerConfig Config => config ?? throw new InvalidOperationException($"{GetType().Name} has no player config.");

    /// <summary>
    /// Switches the camera's perspective follow to a view of this behaviour, blended over
    /// <paramref name="interpolateTime"/> seconds; its target and first-pose flag stay.
    /// </summary>
    protected void SwitchCamera(CameraManager? cameraManager, Vector2 cameraOffset, float offset, float tiltAngle, float angleOfView, float interpolateTime)
    {
        if (cameraManager is null)
        {
            return;
        }

        // The behaviour's own copy, filled anew at each switch: a switch comes with every kick.
        var view = _view ??= new DefaultPerspectiveCameraConfig();
        if (!cameraManager.CopyCurrentConfig(view))
        {
            view = _view = new DefaultPerspectiveCameraConfig();
        }

        view.ScreenOffset = cameraOffset;
        view.Offset = offset;
        view.TiltAngle = tiltAngle;
        view.AngleOfView = angleOfView;
        cameraManager.SetConfig(view, interpolateTime);
    }
}
