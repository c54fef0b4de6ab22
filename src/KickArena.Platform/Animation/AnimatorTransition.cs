namespace KickArena.Platform.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It fires in the animator update when all
/// its conditions hold and, if it has an exit time, when the source state reaches that time.
/// The triggers among its conditions are consumed when it fires. The switch of state is at once;
/// <see cref="Duration"/> only cross-fades the poses a rig shows.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorLayer layer, AnimatorState? source, AnimatorState destination)
    {
        Layer = layer;
        Source = source;
        Destination = destination;
    }

    public AnimatorLayer Layer { get; }

    /// <summary>The state it leaves, or none for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Whether the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; private set; }

    /// <summary>
    /// Normalised time of the source state at which the transition may fire. Below 1 on a looping
    /// state it applies at that point of every loop; otherwise once the state has played that far.
    /// </summary>
    public float ExitTime { get; private set; }

    /// <summary>Seconds over which a rig blends from the old pose into the new one.</summary>
    public float Duration { get; private set; }

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; private set; }

    /// <summary>
    /// For a transition from any state: whether it may restart its destination while that state is
    /// already playing. Off by default, so a bool that stays true does not restart the state every frame.
    /// </summary>
    public bool CanTransitionToSelf { get; private set; }

    internal ResolvedCondition[] Resolved { get; set; } = Array.Empty<ResolvedCondition>();

    /// <summary>Adds a condition.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Layer.Controller.ThrowIfFrozen();
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Needs the trigger to be set; consumes it when the transition fires.</summary>
    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);

    /// <summary>Needs the bool to have this value.</summary>
    public AnimatorTransition WhenBool(string parameter, bool value) =>
        When(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);

    /// <summary>Needs the int to equal this value.</summary>
    public AnimatorTransition WhenInt(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);

    /// <summary>Waits until the source state reaches this normalised time.</summary>
    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        Layer.Controller.ThrowIfFrozen();
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time is a finite normalised time of 0 or more.");
        }

        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Sets the cross-fade of the poses, in seconds.</summary>
    public AnimatorTransition WithDuration(float seconds)
    {
        Layer.Controller.ThrowIfFrozen();
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A transition duration is a finite number of seconds of 0 or more.");
        }

        Duration = seconds;
        return this;
    }

    /// <summary>Sets the normalised time the destination starts at.</summary>
    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Layer.Controller.ThrowIfFrozen();
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An offset is a finite normalised time of 0 or more.");
        }

        Offset = normalizedTime;
        return this;
    }

    /// <summary>Lets a transition from any state restart its destination.</summary>
    public AnimatorTransition AllowTransitionToSelf()
    {
        Layer.Controller.ThrowIfFrozen();
        CanTransitionToSelf = true;
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";

    /// <summary>A condition with its parameter looked up, ready for the per-frame test.</summary>
    internal readonly record struct ResolvedCondition(int ParameterIndex, AnimatorConditionMode Mode, float Threshold, bool IsTrigger);
}
