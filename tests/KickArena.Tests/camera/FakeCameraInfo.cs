using KickArena.Camera;

namespace KickArena.Tests.Camera;

/// <summary>A camera of any aspect and frame time, for behaviours tried outside a scene.</summary>
internal sealed class FakeCameraInfo : ICameraInfo
{
    public float PixelHeight { get; set; } = 720f;

    public float PixelWidth { get; set; } = 1280f;

    public float Aspect { get; set; } = 16f / 9f;

    public bool HasPosture { get; set; } = true;

    public float DeltaTime { get; set; } = 0.1f;
}
