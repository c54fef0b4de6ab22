using KickArena.Platform.Core;

namespace KickArena.Characters.Player;

/// <summary>A behaviour of the player, with the player's tuning.</summary>
public abstract class PlayerBehaviour : BehaviourController<PlayerPresenter>
{
    /// <summary>The player's tuning.</summary>
    [Authored]
    public PlayerConfig? config;

    public PlayerConfig Config => config ?? throw new InvalidOperationException($"{GetType().Name} has no player config.");
}
