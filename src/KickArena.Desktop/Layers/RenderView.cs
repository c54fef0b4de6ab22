using System.Numerics;

namespace KickArena.Desktop.Layers;

/// <summary>
/// The camera of a frame as the renderer set it up: world-space pose, matrices as OpenGL gets
/// them (z mirrored) and the target size. Matrices are in System.Numerics' row-vector form.
/// </summary>
public readonly record struct RenderView(
    Vector3 CameraPosition,
    Vector3 CameraForward,
    Matrix4x4 View,
    Matrix4x4 Projection,
    int Width,
    int Height);
