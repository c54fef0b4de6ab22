namespace KickArena.Characters.Player;

/// <summary>A player behaviour whose start needs a parameter of type <typeparamref name="TInfo"/>; any other is refused.</summary>
public abstract class PlayerBehaviour<TInfo> : PlayerBehaviour
    where TInfo : struct
{
    /// <summary>Where a hand-over to this behaviour leaves its parameter, so that it is copied and not boxed.</summary>
    public HandOverValues<PlayerPresenter, TInfo> HandOvers { get; } = new();

    public override bool TryStartBehaviour(PlayerPresenter controllableObject, object? parameterInfo)
    {
        if (HandOvers.TryTake(controllableObject, parameterInfo, out var info))
        {
            StartBehaviour(controllableObject, info);
            return true;
        }

        return false;
    }

    /// <summary>The typed start.</summary>
    public abstract void StartBehaviour(PlayerPresenter controllableObject, TInfo parameterInfo);
}
