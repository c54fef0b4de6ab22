using KickArena.Platform.Core;

namespace KickArena.Characters.Player;

/// <summary>The behaviour manager of the player: a new player is handed to the steering behaviour.</summary>
public sealed class PlayerBehaviourManager : BehaviourManager<PlayerPresenter>
{
    /// <summary>The behaviour that takes charge of a new player (steering).</summary>
    [Authored]
    public PlayerBehaviour? defaultBehaviour;

    public override BehaviourController<PlayerPresenter> GetDefaultBehaviourController(PlayerPresenter controllableObject) =>
        defaultBehaviour ?? throw new InvalidOperationException("The player behaviour manager has no default behaviour.");
}
