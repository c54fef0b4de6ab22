using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Rendering;

/// <summary>
/// A camera looking along its object's forward axis, right being screen right and up screen up.
/// Viewport coordinates run from (0, 0) at the bottom left to (1, 1) at the top right, with z
/// the distance along the view axis; screen coordinates are the same in pixels.
/// </summary>
public sealed class Camera : Component
{
    private int _pixelWidth = 1280;
    private int _pixelHeight = 720;

    /// <summary>Orthographic instead of perspective projection.</summary>
    [Authored]
    public bool Orthographic;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    [Authored]
    public float FieldOfView = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    [Authored]
    public float OrthographicSize = 5f;

    /// <summary>Near clipping distance in world units.</summary>
    [Authored]
    public float NearClip = 0.3f;

    /// <summary>Far clipping distance in world units.</summary>
    [Authored]
    public float FarClip = 500f;

    /// <summary>Among enabled cameras the highest depth is the main one.</summary>
    [Authored]
    public int Depth;

    /// <summary>Colour the frame is cleared to.</summary>
    [Authored]
    public Color BackgroundColor = new(0.18f, 0.2f, 0.26f);

    /// <summary>Width of the render target in pixels (set by the host).</summary>
    public int PixelWidth => _pixelWidth;

    /// <summary>Height of the render target in pixels (set by the host).</summary>
    public int PixelHeight => _pixelHeight;

    /// <summary>Width over height; 1 while the target has no area (a minimised window).</summary>
    public float Aspect => _pixelWidth > 0 && _pixelHeight > 0 ? (float)_pixelWidth / _pixelHeight : 1f;

    /// <summary>Sets the render target's size; zero or negative sizes are kept as they are given but never divide.</summary>
    public void SetPixelSize(int width, int height)
    {
        _pixelWidth = Math.Max(0, width);
        _pixelHeight = Math.Max(0, height);
    }

    /// <summary>A world point in viewport coordinates (z = distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - SceneObject.Position, Quaternion.Inverse(SceneObject.Rotation));
        float x, y;
        if (Orthographic)
        {
            var halfH = MathF.Max(OrthographicSize, 1e-6f);
            x = local.X / (halfH * Aspect);
            y = local.Y / halfH;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            x = local.X / (z * tan * Aspect);
            y = local.Y / (z * tan);
        }

        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, local.Z);
    }

    /// <summary>A world point in screen pixels (origin bottom left, z = distance).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * _pixelWidth, v.Y * _pixelHeight, v.Z);
    }

    /// <summary>The world point at a viewport position and a distance <c>z</c> in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        if (Orthographic)
        {
            return ray.Origin + (ray.Direction * viewport.Z);
        }

        var forward = SceneObject.Forward;
        var cos = Vector3.Dot(ray.Direction, forward);
        return ray.Origin + (ray.Direction * (viewport.Z / MathF.Max(cos, 1e-6f)));
    }

    /// <summary>The ray from the camera through a viewport position.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var nx = (viewport.X * 2f) - 1f;
        var ny = (viewport.Y * 2f) - 1f;
        var rotation = SceneObject.Rotation;
        if (Orthographic)
        {
            var halfH = OrthographicSize;
            var offset = new Vector3(nx * halfH * Aspect, ny * halfH, 0f);
            return new Ray(SceneObject.Position + Vector3.Transform(offset, rotation), SceneObject.Forward);
        }

        var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var dir = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        return new Ray(SceneObject.Position, Vector3.Transform(dir, rotation));
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(
            _pixelWidth > 0 ? screen.X / _pixelWidth : 0.5f,
            _pixelHeight > 0 ? screen.Y / _pixelHeight : 0.5f));

    protected internal override void OnEnable() => Engine.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Rendering.Remove(this);
}
