using System.Numerics;
using RenderCamera = KickArena.Platform.Rendering.Camera;

namespace KickArena.Camera;

/// <summary>
/// The platform camera as the behaviours see it. Size and aspect are read from the camera each
/// time, not once: the desktop window can be resized at any moment.
/// </summary>
public sealed class CameraInfo : ICameraInfo
{
    private readonly RenderCamera _camera;

    public CameraInfo(RenderCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        _camera = camera;
    }

    public float PixelHeight => _camera.PixelHeight;

    public float PixelWidth => _camera.PixelWidth;

    /// <summary>Width over height; 1 while the render target has no area (a minimised window).</summary>
    public float Aspect => _camera.Aspect;

    public bool HasPosture { get; set; }

    public float DeltaTime => _camera.Engine.Time.GameDeltaTime;

    /// <summary>The manager's lean toward the fight this frame.</summary>
    public Vector3 LookAhead { get; set; }
}
