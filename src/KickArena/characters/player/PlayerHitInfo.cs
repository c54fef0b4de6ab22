using KickArena.Platform.Mathematics;

namespace KickArena.Characters.Player;

/// <summary>
/// How a hit on the player shows: the model's flinch and flash, the red vignette at the screen's
/// edges that deepens with the hit points lost, and the hearts beside the level bar.
/// </summary>
public sealed record PlayerHitInfo
{
    /// <summary>Seconds of game time the recoil of a hit lasts.</summary>
    public required float FlinchTime { get; init; }

    /// <summary>Seconds of game time the model flashes after a hit.</summary>
    public required float FlashTime { get; init; }

    /// <summary>How many times it flashes in that time.</summary>
    public required int FlashBlinks { get; init; }

    /// <summary>The colour the model's parts flash toward.</summary>
    public required Color FlashColor { get; init; }

    /// <summary>The vignette's colour (its alpha unused).</summary>
    public required Color VignetteColor { get; init; }

    /// <summary>The vignette's opacity at its edge once every hit point is lost; it grows with the share lost.</summary>
    public required float VignetteDepth { get; init; }

    /// <summary>Opacity added at the moment of a hit, fading over <see cref="VignettePulseTime"/>.</summary>
    public required float VignettePulse { get; init; }

    /// <summary>Seconds of game time the pulse of a hit fades over.</summary>
    public required float VignettePulseTime { get; init; }

    /// <summary>How far in from the edges the vignette reaches, as a share of the window's shorter side.</summary>
    public required float VignetteReach { get; init; }

    /// <summary>A heart's size beside the level bar, canvas units of a 1280 x 720 screen.</summary>
    public required float HeartSize { get; init; }

    /// <summary>The colour of a heart still held.</summary>
    public required Color HeartFull { get; init; }

    /// <summary>The colour of a heart lost.</summary>
    public required Color HeartEmpty { get; init; }
}
