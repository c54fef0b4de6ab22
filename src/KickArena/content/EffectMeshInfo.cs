using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;

namespace KickArena.Content;

/// <summary>The shape an effect template shows.</summary>
/// <param name="Shape">The primitive drawn.</param>
/// <param name="Color">Its colour.</param>
/// <param name="Size">Its size in world units before the effect's own scale.</param>
/// <param name="Offset">Where it sits from the effect's origin, world units.</param>
/// <param name="Unlit">Drawn in its flat colour, unshaded (flashes and glows).</param>
public sealed record EffectMeshInfo(PrimitiveKind Shape, Color Color, Vector3 Size, Vector3 Offset, bool Unlit);
