using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using RenderCamera = KickArena.Platform.Rendering.Camera;

namespace KickArena.Camera;

/// <summary>
/// Keeps the camera's view across from narrowing in a window narrower than
/// <see cref="narrowestAspect"/>: after the camera manager has posed the camera, it is drawn back
/// along its view, so that the ground it looks at spans as much across as it would at that
/// aspect. A tall window then shows the arena's side walls as a wide one does, with more of the
/// floor ahead and behind; the field of view, and so the look of the picture, stays the same.
/// Place it after the <see cref="CameraManager"/> on the manager's object: its late callback runs
/// after the manager's.
/// </summary>
public sealed class CameraWidthFit : Component
{
    /// <summary>The camera drawn back.</summary>
    [Authored]
    public RenderCamera? camera;

    /// <summary>Width over height below which the view across is held.</summary>
    [Authored]
    public float narrowestAspect = 16f / 9f;

    /// <summary>The farthest the camera is drawn back, as a multiple of its distance to the ground it looks at.</summary>
    [Authored]
    public float maxPullBack = 4f;

    /// <summary>How many times its distance to the ground the camera is from it in a window of <paramref name="aspect"/> (1: as posed).</summary>
    public float PullBackFor(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect) || !(aspect < narrowestAspect))
        {
            return 1f;
        }

        // At the same field of view, the view across at a distance grows with the distance.
        var limit = float.IsFinite(maxPullBack) ? MathF.Max(1f, maxPullBack) : 1f;
        return MathF.Min(narrowestAspect / aspect, limit);
    }

    protected override void LateUpdate()
    {
        if (camera is not { Orthographic: false } c)
        {
            return;
        }

        var k = PullBackFor(c.Aspect);
        var obj = c.SceneObject;
        var forward = obj.Forward;
        var position = obj.Position;

        // The distance along the view to the ground (height 0), which the camera looks down on.
        if (k <= 1f || !(forward.Y < -1e-3f) || !(position.Y > 0f))
        {
            return;
        }

        var toGround = position.Y / -forward.Y;
        obj.Position = position - (forward * (toGround * (k - 1f)));
    }
}
