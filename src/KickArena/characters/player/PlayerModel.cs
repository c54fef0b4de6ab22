using KickArena.Platform.Core;

namespace KickArena.Characters.Player;

/// <summary>The player's visible model, with the trails its kicks leave.</summary>
public sealed class PlayerModel : CharacterModel
{
    /// <summary>The kick trails on the feet, or none.</summary>
    [Authored]
    public PlayerKickTrail? kickTrail;
}
