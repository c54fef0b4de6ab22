namespace KickArena.Characters.Player;

/// <summary>The player's visible model.</summary>
public sealed class PlayerModel : CharacterModel
{
}
