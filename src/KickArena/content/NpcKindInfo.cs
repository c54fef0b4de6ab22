using KickArena.Characters;
using KickArena.Platform.Animation;
using KickArena.Platform.Mathematics;

namespace KickArena.Content;

/// <summary>The validated content of one NPC kind: its tuning, its body and its looks.</summary>
public sealed class NpcKindInfo
{
    /// <summary>The kind.</summary>
    public required NpcType Type { get; init; }

    /// <summary>Walking speed, units per second.</summary>
    public required float Speed { get; init; }

    /// <summary>Turning speed on the spot, degrees per second.</summary>
    public required float AngularSpeed { get; init; }

    /// <summary>Distance within which the NPC notices the player, units.</summary>
    public required float DetectionAreaRadius { get; init; }

    /// <summary>Largest wander distance from the NPC's wander pivot, units.</summary>
    public required float PatrolDistance { get; init; }

    /// <summary>Length of the flight after a kick, seconds.</summary>
    public required float FallDuration { get; init; }

    /// <summary>Half the width of the firing cone, degrees (0 for the unarmed).</summary>
    public required float AttackHalfAngle { get; init; }

    /// <summary>Firing range, units (0 for the unarmed).</summary>
    public required float AttackDistance { get; init; }

    /// <summary>Wait before the first shot, seconds.</summary>
    public required float AttackDelay { get; init; }

    /// <summary>Time between later shots, seconds.</summary>
    public required float AttackCooldown { get; init; }

    /// <summary>Speed of the shots, units per second.</summary>
    public required float ProjectileSpeed { get; init; }

    /// <summary>Radius of the body's capsule, world units.</summary>
    public required float Radius { get; init; }

    /// <summary>Height of the body's capsule, world units.</summary>
    public required float Height { get; init; }

    /// <summary>The colours of the figure.</summary>
    public required HumanoidPalette Palette { get; init; }

    /// <summary>The colour of the line around the kind's figures; none with an alpha of 0.</summary>
    public Color Outline { get; init; }

    /// <summary>The colour of the hat, or none for a bare head.</summary>
    public required Color? Hat { get; init; }

    /// <summary>The colour of the gun in the right hand, or none for the unarmed.</summary>
    public required Color? Gun { get; init; }
}
