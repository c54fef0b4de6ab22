using KickArena.Platform.Mathematics;

namespace KickArena.Characters.Npc;

/// <summary>How the chain callouts over falling bodies count and look.</summary>
public sealed record ChainCalloutInfo
{
    /// <summary>Seconds of game time within which a kill continues the chain.</summary>
    public required float Window { get; init; }

    /// <summary>Seconds a callout shows.</summary>
    public required float LifeTime { get; init; }

    /// <summary>Canvas units a callout rises over its life.</summary>
    public required float Rise { get; init; }

    /// <summary>Height above the body's feet it starts at, world units.</summary>
    public required float Height { get; init; }

    /// <summary>Its text size, canvas units of a 1280 x 720 screen.</summary>
    public required float FontSize { get; init; }

    public required Color Color { get; init; }
}
