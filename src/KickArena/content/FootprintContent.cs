using System.Numerics;

namespace KickArena.Content;

/// <summary>The validated footprint content: the spacing and life of the player's prints, where they fall and how they look.</summary>
public sealed class FootprintContent
{
    /// <summary>The content file of the footprints.</summary>
    public const string FootprintsFile = "footprints.json";

    /// <summary>Walked path between two prints, world units.</summary>
    public required float FootprintsDistance { get; init; }

    /// <summary>Walked path between two blood puddles at 1 hit point, world units.</summary>
    public required float BloodDistance { get; init; }

    /// <summary>The most blood puddles that lie at once (they stay for the level); past it the oldest is laid down anew. 0 drops none.</summary>
    public required int MaxBloodPuddles { get; init; }

    /// <summary>Seconds of game time a print stays.</summary>
    public required float TimeToLive { get; init; }

    /// <summary>Where a left print lies relative to the player, in the player's frame.</summary>
    public required Vector3 LeftFootOffset { get; init; }

    /// <summary>Where a right print lies relative to the player, in the player's frame.</summary>
    public required Vector3 RightFootOffset { get; init; }

    /// <summary>A clean print's parts, toes along +z; a right print is the same.</summary>
    public required IReadOnlyList<ModelPartInfo> Print { get; init; }

    /// <summary>A bloody print's parts.</summary>
    public required IReadOnlyList<ModelPartInfo> BloodPrint { get; init; }
}
