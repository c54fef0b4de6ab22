using KickArena.Platform.Scene;

namespace KickArena.Characters;

/// <summary>
/// One behaviour (steering, attacking, lying dead, wandering ...) for any number of characters
/// at once. A single component serves every character of its kind and keeps per-character state
/// in maps keyed by the character; the behaviour manager starts, ticks and stops it.
/// </summary>
/// <remarks>
/// A controller never switches a character by itself: it records a hand-over request with
/// <see cref="SetNextBehaviour"/> and the manager carries it out at its next per-frame tick.
/// </remarks>
public abstract class BehaviourController<TControllableObject> : Component
    where TControllableObject : class
{
    /// <summary>The pending hand-over request of each character (at most one, the last one made).</summary>
    protected CharacterStates<TControllableObject, NextData> NextDataDictionary { get; } = new();

    /// <summary>Takes charge of a character; false when the controller refuses (for example a parameter of the wrong kind).</summary>
    public abstract bool TryStartBehaviour(TControllableObject controllableObject, object? parameterInfo);

    /// <summary>One frame of the behaviour for one character.</summary>
    public abstract void ProcessingUpdate(TControllableObject controllableObject);

    /// <summary>One physics step of the behaviour for one character.</summary>
    public abstract void ProcessingFixedUpdate(TControllableObject controllableObject);

    /// <summary>Releases a character: drops its state and its event subscriptions. Reached only through <see cref="Stop"/>.</summary>
    protected abstract void StopBehaviour(TControllableObject controllableObject);

    /// <summary>Asks for the character to be handed to <paramref name="behaviourController"/>, replacing an earlier request.</summary>
    public void SetNextBehaviour(TControllableObject controllableObject, BehaviourController<TControllableObject>? behaviourController, object? parameterInfo)
    {
        ArgumentNullException.ThrowIfNull(controllableObject);
        NextDataDictionary.Set(controllableObject, new NextData(behaviourController, parameterInfo));
    }

    /// <summary>
    /// The pending request of a character, left in place. False when there is none, and also when
    /// it names no live controller (its values are still given).
    /// </summary>
    public bool TryGetNextBehaviour(TControllableObject controllableObject, out BehaviourController<TControllableObject>? behaviourController, out object? parameterInfo)
    {
        if (NextDataDictionary.TryGetValue(controllableObject, out var next))
        {
            behaviourController = next.NextBehaviourController;
            parameterInfo = next.NextParameterInfo;
            return behaviourController is { IsDestroyed: false };
        }

        behaviourController = null;
        parameterInfo = null;
        return false;
    }

    /// <summary>Drops the character's pending request, then releases it.</summary>
    public void Stop(TControllableObject controllableObject)
    {
        NextDataDictionary.Stop(controllableObject);
        StopBehaviour(controllableObject);
    }

    /// <summary>Whether a request is pending for the character.</summary>
    public bool HasNextBehaviour(TControllableObject controllableObject) => NextDataDictionary.ContainsKey(controllableObject);

    /// <summary>A hand-over request: the controller to take over and the parameter of its start.</summary>
    /// <param name="NextBehaviourController">The controller that is to take over; none is never carried out.</param>
    /// <param name="NextParameterInfo">The start parameter, empty or a small record the receiving controller checks.</param>
    public readonly record struct NextData(BehaviourController<TControllableObject>? NextBehaviourController, object? NextParameterInfo);
}
