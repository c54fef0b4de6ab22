using KickArena.Characters.Player;
using KickArena.Platform.Animation;
using KickArena.Platform.Mathematics;

namespace KickArena.Content;

/// <summary>The validated player content: tuning, hit points, body, looks and the camera views its behaviours switch to.</summary>
public sealed class PlayerContent
{
    /// <summary>The content file of the player.</summary>
    public const string PlayerFile = "player.json";

    /// <summary>The player's maximum hit points.</summary>
    public required int Hp { get; init; }

    /// <summary>The movement and attack tuning.</summary>
    public required PlayerConfig Config { get; init; }

    /// <summary>Radius of the body's capsule, world units.</summary>
    public required float Radius { get; init; }

    /// <summary>Height of the body's capsule, world units.</summary>
    public required float Height { get; init; }

    /// <summary>Mass of the body, kilograms.</summary>
    public required float Mass { get; init; }

    /// <summary>How near an obstacle comes before the player's movement slides along it, world units.</summary>
    public required float SlideSkin { get; init; }

    /// <summary>How a hit on the player shows.</summary>
    public required PlayerHitInfo Hit { get; init; }

    /// <summary>The colours of the player's figure.</summary>
    public required HumanoidPalette Palette { get; init; }

    /// <summary>The colour of the line around the player's figure; none with an alpha of 0.</summary>
    public Color Outline { get; init; }

    /// <summary>The camera view of steering, by name in the camera catalogue.</summary>
    public required string SteeringView { get; init; }

    /// <summary>The camera view of an attack, by name in the camera catalogue.</summary>
    public required string AttackView { get; init; }

    /// <summary>Seconds of game time an attack may run without reaching its target before steering takes over again.</summary>
    public required float AttackTimeLimit { get; init; }
}
