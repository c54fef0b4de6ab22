using System.Numerics;
using KickArena.Platform.Mathematics;

namespace KickArena.Camera;

/// <summary>
/// A camera pose: world position, world rotation and projection. The all-zero posture
/// (<c>default</c>, with the all-zero quaternion) is what a failed evaluation yields.
/// </summary>
/// <param name="Position">The camera's world position.</param>
/// <param name="Rotation">The camera's world rotation.</param>
/// <param name="Orthographic">Orthographic (true) or perspective (false) projection.</param>
/// <param name="OrthographicSize">Half the vertical extent of the orthographic view, in world units.</param>
public record struct CameraPosture(Vector3 Position, Quaternion Rotation, bool Orthographic, float OrthographicSize)
{
    /// <summary>
    /// Interpolates two poses, <paramref name="t"/> clamped to 0..1: position and size linearly,
    /// rotation spherically; the projection flips to the target's as soon as t is above 0.
    /// </summary>
    public static CameraPosture Lerp(CameraPosture fromPosture, CameraPosture toPosture, float t)
    {
        t = MathUtil.Clamp01(t);

        // The ends are returned as they are: a blend that has run out must land exactly on its
        // target, and the first pose of all starts from the all-zero rotation, which no slerp
        // can leave cleanly.
        if (t <= 0f)
        {
            return fromPosture;
        }

        if (t >= 1f)
        {
            return toPosture;
        }

        return new CameraPosture(
            Vector3.Lerp(fromPosture.Position, toPosture.Position, t),
            Quaternion.Slerp(fromPosture.Rotation, toPosture.Rotation, t),
            toPosture.Orthographic,
            MathUtil.Lerp(fromPosture.OrthographicSize, toPosture.OrthographicSize, t));
    }

    /// <summary>The pose with the roll of its rotation taken out (pitch and yaw kept).</summary>
    public static CameraPosture RemoveTurnByZ(CameraPosture posture)
    {
        if (posture.Rotation.LengthSquared() < 1e-12f)
        {
            // The all-zero rotation has no angles to keep.
            return posture;
        }

        var euler = MathUtil.ToEuler(posture.Rotation);
        posture.Rotation = MathUtil.Euler(euler.X, euler.Y, 0f);
        return posture;
    }
}
