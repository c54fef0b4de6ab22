using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Rendering;

/// <summary>
/// Holds the mesh that the object's <see cref="MeshRenderer"/> draws when its primitive is
/// <see cref="PrimitiveKind.Mesh"/>: vertex colours times the renderer's colour, blended when
/// the renderer is transparent. Copies of a template share the mesh.
/// </summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh drawn; none draws nothing. It may be replaced or refilled at any time.</summary>
    [Authored]
    public Mesh? Mesh;
}
