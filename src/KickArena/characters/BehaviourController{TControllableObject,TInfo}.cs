namespace KickArena.Characters;

/// <summary>A behaviour whose start needs a parameter of type <typeparamref name="TInfo"/>; any other parameter is refused.</summary>
public abstract class BehaviourController<TControllableObject, TInfo> : BehaviourController<TControllableObject>
    where TControllableObject : class
{
    public override bool TryStartBehaviour(TControllableObject controllableObject, object? parameterInfo)
    {
        if (parameterInfo is TInfo info)
        {
            StartBehaviour(controllableObject, info);
            return true;
        }

        return false;
    }

    /// <summary>The typed start.</summary>
    public abstract void StartBehaviour(TControllableObject controllableObject, TInfo parameterInfo);
}
