namespace KickArena.Characters.Player;

/// <summary>A player behaviour whose start needs a parameter of type <typeparamref name="TInfo"/>; any other is refused.</summary>
public abstract class PlayerBehaviour<TInfo> : PlayerBehaviour
{
    public override bool TryStartBehaviour(PlayerPresenter controllableObject, object? parameterInfo)
    {
        if (parameterInfo is TInfo info)
        {
            StartBehaviour(controllableObject, info);
            return true;
        }

        return false;
    }

    /// <summary>The typed start.</summary>
    public abstract void StartBehaviour(PlayerPresenter controllableObject, TInfo parameterInfo);
}
