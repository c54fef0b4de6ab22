using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;

namespace KickArena.Content;

/// <summary>One primitive of a small code-built model: its shape, colour, size, place and turn about up.</summary>
/// <param name="Shape">The primitive drawn.</param>
/// <param name="Color">Its colour; an alpha below 1 draws it see-through.</param>
/// <param name="Size">Its scale, world units.</param>
/// <param name="Offset">Its place relative to the model's origin, world units.</param>
/// <param name="Yaw">Its turn about up, degrees.</param>
/// <param name="Unlit">Drawn at full colour, without lighting.</param>
public sealed record ModelPartInfo(PrimitiveKind Shape, Color Color, Vector3 Size, Vector3 Offset, float Yaw, bool Unlit)
{
    /// <summary>Most parts of one model.</summary>
    public const int MaxParts = 16;

    /// <summary>Reads the array of parts named <paramref name="name"/> (at least one).</summary>
    internal static List<ModelPartInfo> ReadParts(ContentReader owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var list = owner.Objects(name, allowEmpty: false);
        if (list.Count > MaxParts)
        {
            throw owner.Error(name, $"must hold at most {MaxParts} parts (holds {list.Count})");
        }

        var parts = new List<ModelPartInfo>(list.Count);
        foreach (var p in list)
        {
            var shape = p.Enum<PrimitiveKind>("shape");
            if (shape == PrimitiveKind.Mesh)
            {
                throw p.Error("shape", "must be a primitive shape (Box, Sphere, Cylinder, Capsule, Plane)");
            }

            parts.Add(new ModelPartInfo(
                shape,
                p.Color("color"),
                p.Vector3("size", 0.001f, 100f),
                p.Optional("offset") ? p.Vector3("offset", -100f, 100f) : Vector3.Zero,
                p.Float("yaw", -360f, 360f, fallback: 0f),
                p.Bool("unlit", fallback: false)));
            p.EndObject();
        }

        return parts;
    }
}
