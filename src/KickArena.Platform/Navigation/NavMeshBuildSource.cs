using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Navigation;

/// <summary>
/// One piece of geometry (or one area volume) handed to the builder: a shape in its own local
/// frame, placed in the world by <see cref="Transform"/>.
/// </summary>
public struct NavMeshBuildSource
{
    /// <summary>The kind of shape.</summary>
    public NavMeshBuildSourceShape Shape;

    /// <summary>Local-to-world matrix of the shape (row vectors: world = local · Transform).</summary>
    public Matrix4x4 Transform;

    /// <summary>Extent of a box, sphere, capsule or modifier box in its local frame, world units before <see cref="Transform"/>.</summary>
    public Vector3 Size;

    /// <summary>The navigation area the shape's surfaces get.</summary>
    public int Area;

    /// <summary>The component the source was collected from, or none.</summary>
    public Component? Component;

    /// <summary>For a mesh source, the renderer primitive it draws (unit size before <see cref="Transform"/>).</summary>
    public PrimitiveKind Primitive;

    /// <summary>What the source was made from (the renderer of a mesh source), or none.</summary>
    public object? SourceObject;

    /// <summary>The shape's box in its own local frame.</summary>
    public readonly Bounds GetLocalBounds()
    {
        if (Shape != NavMeshBuildSourceShape.Mesh)
        {
            return new Bounds(Vector3.Zero, Size);
        }

        return Primitive switch
        {
            PrimitiveKind.Capsule => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
            PrimitiveKind.Plane => new Bounds(Vector3.Zero, new Vector3(1f, 0f, 1f)),
            _ => new Bounds(Vector3.Zero, Vector3.One),
        };
    }

    /// <summary>The world box that encloses the shape.</summary>
    public readonly Bounds GetWorldBounds() => TransformBounds(Transform, GetLocalBounds());

    /// <summary>The axis-aligned box enclosing <paramref name="box"/> carried by <paramref name="matrix"/>.</summary>
    public static Bounds TransformBounds(Matrix4x4 matrix, Bounds box)
    {
        var ax = Vector3.Abs(Vector3.TransformNormal(Vector3.UnitX, matrix));
        var ay = Vector3.Abs(Vector3.TransformNormal(Vector3.UnitY, matrix));
        var az = Vector3.Abs(Vector3.TransformNormal(Vector3.UnitZ, matrix));
        var center = Vector3.Transform(box.Center, matrix);
        var size = (ax * box.Size.X) + (ay * box.Size.Y) + (az * box.Size.Z);
        return new Bounds(center, size);
    }
}
