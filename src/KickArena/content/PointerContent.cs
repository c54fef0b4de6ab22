using System.Numerics;

namespace KickArena.Content;

/// <summary>The validated pointer content: where the arrow beside the player sits and how it looks.</summary>
public sealed class PointerContent
{
    /// <summary>The content file of the pointer.</summary>
    public const string PointerFile = "pointer.json";

    /// <summary>Distance from the player to the arrow, world units.</summary>
    public required float Offset { get; init; }

    /// <summary>Height of the arrow above that point, world units.</summary>
    public required float Height { get; init; }

    /// <summary>The way the arrow model points when unturned (unit length).</summary>
    public required Vector3 DefaultArrowDirection { get; init; }

    /// <summary>The arrow's parts.</summary>
    public required IReadOnlyList<ModelPartInfo> Arrow { get; init; }
}
