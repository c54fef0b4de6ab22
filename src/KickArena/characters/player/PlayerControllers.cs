namespace KickArena.Characters.Player;

/// <summary>The movement and animator controllers a player behaviour makes for the player it takes charge of.</summary>
/// <param name="MovementController">Drives the body.</param>
/// <param name="AnimatorController">Drives the animator.</param>
public readonly record struct PlayerControllers(PlayerMovementController MovementController, PlayerAnimatorController AnimatorController)
{
    /// <summary>A fresh pair for <paramref name="player"/>.</summary>
    public static PlayerControllers Create(PlayerPresenter player, PlayerConfig config) =>
        new(new PlayerMovementController(player, config), new PlayerAnimatorController(player, config));

    /// <summary>
    /// The pair <paramref name="made"/> keeps for <paramref name="player"/>, brought back to the
    /// state of a fresh one and started there; made (and kept) on the first use. A behaviour takes charge of the
    /// player again and again in a level, and a new pair at each start would be garbage at each
    /// kick.
    /// </summary>
    public static PlayerControllers Reuse(CharacterStates<PlayerPresenter, PlayerControllers> made, PlayerPresenter player, PlayerConfig config)
    {
        ArgumentNullException.ThrowIfNull(made);
        if (made.TryGetKept(player, out var controllers) && controllers.MovementController.MadeFrom(config))
        {
            controllers.MovementController.Restart();
            controllers.AnimatorController.Restart();
        }
        else
        {
            controllers = Create(player, config);
        }

        made.Start(player, controllers);
        return controllers;
    }
}
