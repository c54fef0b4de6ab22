using System.Numerics;
using KickArena.Camera;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;

namespace KickArena.Effects.Pointer;

/// <summary>
/// Points an arrow beside the player at the nearest NPC still in play whenever that NPC is out
/// of the camera's view, and hides it otherwise. Runs after every per-frame update; put it in
/// the scene after the camera manager, so it judges the view of the frame about to be drawn.
/// A mark at the screen's edge, when there is one, follows the arrow. Both show only while a
/// level is played: not over the menu, nor behind the screens that come after a level.
/// </summary>
public sealed class NpcDetector : Component
{
    /// <summary>Distance from the player to the arrow, along the direction to the NPC.</summary>
    [Authored]
    public float offset;

    /// <summary>How far above that point the arrow sits.</summary>
    [Authored]
    public float height;

    /// <summary>The arrow; its own active flag is its visibility.</summary>
    [Authored]
    public SceneObject? arrow;

    /// <summary>The way the arrow model points when unturned.</summary>
    [Authored]
    public Vector3 defaultArrowDirection = Vector3.UnitZ;

    [Authored]
    public IPlayerLocator? playerManager;

    [Authored]
    public INpcLocator? npcManager;

    [Authored]
    public CameraManager? cameraManager;

    /// <summary>Whether a level is played (none: always, the pointer on its own).</summary>
    [Authored]
    public IPlayState? playState;

    /// <summary>A mark at the screen's edge toward the same NPC, shown and hidden with the arrow (none: the arrow alone).</summary>
    [Authored]
    public NpcEdgeMarker? edgeMarker;

    /// <summary>Places, turns and shows the arrow toward <paramref name="nearPosition"/>, around <paramref name="pivotPosition"/>.</summary>
    public void DrawNpc(Vector3 pivotPosition, Vector3 nearPosition)
    {
        var difference = nearPosition - pivotPosition;
        var length = difference.Length();
        var direction = length > 0f ? difference / length : Vector3.Zero;
        if (arrow is not null)
        {
            arrow.Position = pivotPosition + (direction * offset) + (Vector3.UnitY * height);
            arrow.Rotation = MathUtil.Yaw(MathUtil.SignedAngle(defaultArrowDirection, direction, Vector3.UnitY));
        }

        SetArrowVisualStatus(true);
    }

    /// <summary>Shows or hides the arrow, touching it only when that changes something.</summary>
    public void SetArrowVisualStatus(bool value)
    {
        if (arrow is not null && arrow.ActiveSelf != value)
        {
            arrow.SetActive(value);
        }
    }

    protected override void LateUpdate()
    {
        if (playState is { LevelInPlay: false }
            || playerManager is null || !playerManager.TryGetPlayerPosition(out var pivot)
            || npcManager is null || !npcManager.TryGetNearNpcPosition(pivot, out var near)
            || cameraManager is null || cameraManager.CheckInCameraFrustum(near))
        {
            SetArrowVisualStatus(false);
            edgeMarker?.Hide();
            return;
        }

        DrawNpc(pivot, near);
        if (edgeMarker is not null && cameraManager.camera is { } camera)
        {
            edgeMarker.Show(camera.WorldToViewportPoint(near));
        }
    }
}
