using System.Numerics;
using KickArena.Platform.Mathematics;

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

    /// <summary>Distance from the edge mark to the screen's edge, canvas units of a 1280 x 720 screen.</summary>
    public required float EdgeMargin { get; init; }

    /// <summary>Canvas units more kept clear at the top, where the game screen's level bar is drawn.</summary>
    public float EdgeClearTop { get; init; }

    /// <summary>Distance between the edge mark's dots, canvas units.</summary>
    public required float EdgeSpacing { get; init; }

    /// <summary>Diameter of each of the edge mark's dots, canvas units.</summary>
    public required float EdgeDotSize { get; init; }

    /// <summary>Colour of the edge mark.</summary>
    public required Color EdgeColor { get; init; }
}
