namespace KickArena.Content;

/// <summary>
/// Everything the game scene is built from, loaded and checked once for the whole run: the
/// arena, the player, the camera, the effects, the shots, the pointer, the sounds and the ads.
/// </summary>
public sealed class GameContent
{
    /// <summary>The arena: map looks, levels and navigation.</summary>
    public required ArenaContent Arena { get; init; }

    /// <summary>The player's tuning, body and looks.</summary>
    public required PlayerContent Player { get; init; }

    /// <summary>The camera behaviours and the named follow views.</summary>
    public required CameraContent Camera { get; init; }

    /// <summary>The effect catalogue.</summary>
    public required EffectContent Effects { get; init; }

    /// <summary>The gunmen's projectile.</summary>
    public required ShotContent Shots { get; init; }

    /// <summary>The arrow toward the nearest NPC out of view.</summary>
    public required PointerContent Pointer { get; init; }

    /// <summary>The NPC catalogue, checked against the kinds the levels name.</summary>
    public required NpcContent Npcs { get; init; }

    /// <summary>The player's footprints.</summary>
    public required FootprintContent Footprints { get; init; }

    /// <summary>The ad identifiers and rules.</summary>
    public required AdsContent Ads { get; init; }

    /// <summary>The sound catalogue.</summary>
    public required SoundContent Sounds { get; init; }

    /// <summary>How play feels: the kick's hit-stop and punch, the last kill's slow motion.</summary>
    public required Game.FeelConfig Feel { get; init; }
}
