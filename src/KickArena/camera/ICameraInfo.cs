using System.Numerics;

namespace KickArena.Camera;

/// <summary>What camera behaviours may know of the camera they pose.</summary>
public interface ICameraInfo
{
    /// <summary>Height of the camera's render target, in pixels.</summary>
    float PixelHeight { get; }

    /// <summary>Width of the camera's render target, in pixels.</summary>
    float PixelWidth { get; }

    /// <summary>Width over height of the render target.</summary>
    float Aspect { get; }

    /// <summary>Whether the camera has been given a pose since the last hard reset.</summary>
    bool HasPosture { get; }

    /// <summary>Game seconds of the frame being posed: 0 while the game is frozen.</summary>
    float DeltaTime { get; }

    /// <summary>The lean toward the fight added to the point a follow view follows (zero: none).</summary>
    Vector3 LookAhead => Vector3.Zero;
}
