namespace KickArena.Characters.Player;

/// <summary>The movement and animator controllers a player behaviour makes for the player it takes charge of.</summary>
/// <param name="MovementController">Drives the body.</param>
/// <param name="AnimatorController">Drives the animator.</param>
public readonly record struct PlayerControllers(PlayerMovementController MovementController, PlayerAnimatorController AnimatorController)
{
    /// <summary>A fresh pair for <paramref name="player"/>.</summary>
    public static PlayerControllers Create(PlayerPresenter player, PlayerConfig config) =>
        new(new PlayerMovementController(player, config), new PlayerAnimatorController(player, config));
}
