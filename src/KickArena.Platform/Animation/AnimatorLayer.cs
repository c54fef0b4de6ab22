/*
 * Holds one layer's states and transitions, first as editable lists and then as lookup tables.
 * While the controller is unfrozen, states and transitions are added here and checked against this
 * layer. When an animator first binds, AnimatorController.Freeze calls Freeze here, which turns
 * condition parameter names into indices and sorts the transitions by source state. Animator then
 * walks FromAnyState and BySource as it advances, addressing states by their index.
 */
namespace KickArena.Platform.Animation;

/// <summary>
/// A state machine of an <see cref="AnimatorController"/>: its states, the transitions between
/// them and the state it starts in (the first one added unless set).
/// </summary>
public sealed class AnimatorLayer
{
    /// <summary>
    /// Append-only: a state's index is its position here, and both BySource and the playing state
    /// kept by each Animator rely on it.
    /// </summary>
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private AnimatorState? _defaultState;

    internal AnimatorLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public int Index { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>All transitions, in the order they were added (the order they are tried in).</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state the layer starts in; none while the layer has no state.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        // Null is accepted while building; the next AddState then becomes the default, and
        // freezing the controller fails if none is set by then.
        set
        {
            Controller.ThrowIfFrozen();
            if (value is not null && value.Layer != this)
            {
                throw new ArgumentException($"State '{value.Name}' belongs to another layer than '{Name}'.", nameof(value));
            }

            _defaultState = value;
        }
    }

    // Per source state, the transitions leaving it; and those from any state. Built when frozen.
    internal AnimatorTransition[][] BySource { get; private set; } = Array.Empty<AnimatorTransition[]>();

    /// <summary>
    /// Animator tries these before the BySource entries, and the first one that can fire wins.
    /// </summary>
    internal AnimatorTransition[] FromAnyState { get; private set; } = Array.Empty<AnimatorTransition>();

    /// <summary>Adds a state of <paramref name="length"/> seconds.</summary>
    public AnimatorState AddState(string name, float length, bool loop = true, string? tag = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Controller.ThrowIfFrozen();
        // Animator divides by the length to get normalised time: at speed 1, a step of 0.5 s in a
        // 2 s state adds 0.25. Zero would break that division.
        if (!float.IsFinite(length) || length <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"State '{name}' needs a finite length above 0 seconds.");
        }

        // Zero and negative speeds pass; Animator stops the time at 0 when it would run below.
        if (!float.IsFinite(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"State '{name}' needs a finite speed.");
        }

        var hash = Animator.StringToHash(name);
        // States are looked up by hash alone, so two names with equal hashes could not be told
        // apart. Another layer may reuse the name.
        foreach (var s in _states)
        {
            if (s.NameHash == hash)
            {
                throw new ArgumentException($"Layer '{Name}' already has a state named '{s.Name}' (or one with the same hash).", nameof(name));
            }
        }

        var state = new AnimatorState(this, name, length, loop, tag, speed, _states.Count);
        _states.Add(state);
        _defaultState ??= state;
        return state;
    }

    /// <summary>The state of this name, or none.</summary>
    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    /// <summary>The state of this name hash, or none.</summary>
    public AnimatorState? FindState(int nameHash)
    {
        foreach (var s in _states)
        {
            if (s.NameHash == nameHash)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Adds a transition from <paramref name="source"/> to <paramref name="destination"/>.</summary>
    public AnimatorTransition AddTransition(AnimatorState source, AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Add(source, destination);
    }

    /// <summary>Adds a transition that may leave whatever state is playing; these are tried first.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination) => Add(null, destination);

    /// <summary>
    /// A null source stands for any state. Conditions are not checked here but when the layer is
    /// frozen.
    /// </summary>
    private AnimatorTransition Add(AnimatorState? source, AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        Controller.ThrowIfFrozen();
        if ((source is not null && source.Layer != this) || destination.Layer != this)
        {
            throw new ArgumentException($"A transition of layer '{Name}' must join states of that layer.");
        }

        var t = new AnimatorTransition(this, source, destination);
        _transitions.Add(t);
        return t;
    }

    /// <summary>
    /// Runs under the controller's lock, before the controller counts as frozen. If a condition is
    /// rejected the exception leaves the controller editable, and a later attempt rebuilds the
    /// tables from the start.
    /// </summary>
    internal void Freeze()
    {
        // Each state gets a list, even with no transition leaving it, so indexing by the playing
        // state stays in range.
        var bySource = new List<AnimatorTransition>[_states.Count];
        for (var i = 0; i < bySource.Length; i++)
        {
            bySource[i] = new List<AnimatorTransition>();
        }

        var any = new List<AnimatorTransition>();
        foreach (var t in _transitions)
        {
            t.Resolved = Resolve(t);
            if (t.Source is null)
            {
                any.Add(t);
            }
            else
            {
                bySource[t.Source.Index].Add(t);
            }
        }

        BySource = Array.ConvertAll(bySource, l => l.ToArray());
        FromAnyState = any.ToArray();
    }

    /// <summary>
    /// Swaps each condition's parameter name for its index, so that animators can test values
    /// without a name lookup. A transition without conditions gets an empty array, and then only
    /// its exit time, if it has one, holds it back.
    /// </summary>
    private AnimatorTransition.ResolvedCondition[] Resolve(AnimatorTransition t)
    {
        var resolved = new AnimatorTransition.ResolvedCondition[t.Conditions.Count];
        for (var i = 0; i < resolved.Length; i++)
        {
            var c = t.Conditions[i];
            var p = Controller.FindParameter(c.Parameter)
                ?? throw new InvalidOperationException($"Animator controller '{Controller.Name}': transition {t} tests the unknown parameter '{c.Parameter}'.");
            // The last arm covers Float, which allows no equality tests.
            var fits = p.Type switch
            {
                AnimatorParameterType.Bool => c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                AnimatorParameterType.Trigger => c.Mode is AnimatorConditionMode.If,
                AnimatorParameterType.Int => c.Mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual or AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                _ => c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            };
            if (!fits)
            {
                throw new InvalidOperationException($"Animator controller '{Controller.Name}': transition {t} tests the {p.Type} parameter '{p.Name}' with {c.Mode}, which does not apply to it.");
            }

            // The trigger flag tells Animator.Fire which values to reset to 0 once the transition
            // is taken.
            resolved[i] = new AnimatorTransition.ResolvedCondition(p.Index, c.Mode, c.Threshold, p.Type == AnimatorParameterType.Trigger);
        }

        return resolved;
    }
}
