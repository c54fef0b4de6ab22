using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Input;

/// <summary>
/// Routes what the input callers raise onto the channels: each value is clamped to [-1, 1]
/// (what is not a finite number counts as 0), a repetition of a channel's last value is dropped,
/// and a change reaches the channel's subscribers. Each channel remembers its last value for
/// the life of the scene, so a late subscriber can ask for it at once.
/// </summary>
public sealed class InputManager : Component
{
    private static readonly InputType[] s_types = Enum.GetValues<InputType>();

    /// <summary>The input sources listened to.</summary>
    [Authored]
    public InputCaller[] callers = [];

    /// <summary>While set, callers that are disabled in standalone-input mode are ignored.</summary>
    [Authored]
    public bool useStandaloneInputs;

    private readonly Action _resetCallers;
    private Dictionary<InputType, Input>? _inputs;
    private bool _listening;
    private InputPhase? _phase;

    public InputManager() => _resetCallers = ResetCallers;

    /// <summary>One entry per channel, made at first use.</summary>
    public IReadOnlyDictionary<InputType, Input> Inputs
    {
        get
        {
            if (_inputs is null)
            {
                FillInputsArray();
            }

            return _inputs!;
        }
    }

    /// <summary>Whether a caller other than <paramref name="except"/> is held right now (see <see cref="InputCaller.IsHeld"/>).</summary>
    public bool IsAnyCallerHeld(InputCaller? except = null)
    {
        for (var i = 0; i < callers.Length; i++)
        {
            var caller = callers[i];
            if (caller is not null && !ReferenceEquals(caller, except) && caller.IsActiveAndEnabled && caller.IsHeld)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Subscribes <paramref name="action"/> to a channel, calling it at once with the last value when asked.</summary>
    public void SubscribeToInputEvent(InputType type, Action<float> action, bool callWithLastInput) =>
        Inputs[type].Subscribe(action, callWithLastInput);

    public void UnsubscribeFromInputEvent(InputType type, Action<float> action) => Inputs[type].Unsubscribe(action);

    /// <summary>Switches standalone-input mode.</summary>
    public void SetStandaloneInputsStatus(bool status) => useStandaloneInputs = status;

    /// <summary>The last value raised on a channel (0 until the first raise).</summary>
    public float GetLastValue(InputType type) => Inputs[type].GetLastValue();

    /// <summary>Returns every caller to rest (each raises its rest values); done when the window loses the focus.</summary>
    public void ResetCallers()
    {
        for (var i = 0; i < callers.Length; i++)
        {
            callers[i]?.ResetToDefaultState();
        }
    }

    /// <summary>Fills <see cref="callers"/> with every caller found under the scene's roots (an authoring aid).</summary>
    public void FindCallers()
    {
        var all = new List<InputCaller>();
        var found = new List<InputCaller>();
        var roots = Engine.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(found, includeInactive: true);
            all.AddRange(found);
        }

        callers = [.. all];
    }

    protected override void Awake()
    {
        ProcessingCallers();

        // A stick dragged or a key held as the window loses the focus may never be released.
        _phase = Engine.GetModule<InputPhase>();
        _phase.FocusLost += _resetCallers;
    }

    protected override void OnDestroy()
    {
        if (_phase is not null)
        {
            _phase.FocusLost -= _resetCallers;
            _phase = null;
        }

        if (!_listening)
        {
            return;
        }

        for (var i = 0; i < callers.Length; i++)
        {
            if (callers[i] is { } caller)
            {
                caller.OnRaise -= RaiseInputHandler;
            }
        }

        _listening = false;
    }

    private void ProcessingCallers()
    {
        for (var i = 0; i < callers.Length; i++)
        {
            var caller = callers[i] ?? throw new InvalidOperationException($"The input manager on '{SceneObject.Name}' has no caller at index {i}.");
            caller.OnRaise += RaiseInputHandler;
        }

        _listening = true;
    }

    private void RaiseInputHandler(InputCaller caller, InputType type, float value)
    {
        if (useStandaloneInputs && caller.DisableInStandaloneInputs())
        {
            return;
        }

        // A control with a zero range or a zero screen side produces NaN or an infinity: rest, not a velocity.
        value = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        if (!Inputs.TryGetValue(type, out var input))
        {
            return;
        }

        if (value != input.lastValue)
        {
            input.Raise(value);
        }
    }

    private void FillInputsArray()
    {
        _inputs = new Dictionary<InputType, Input>();
        foreach (var type in s_types)
        {
            _inputs.Add(type, new Input());
        }
    }

    /// <summary>One channel: its subscribers and its last value.</summary>
    public sealed class Input
    {
        private Action<float>? actions;
        internal float lastValue;

        /// <summary>Sets the last value and calls every subscriber with it.</summary>
        public void Raise(float value)
        {
            lastValue = value;
            actions?.Invoke(value);
        }

        /// <summary>Adds a subscriber; with <paramref name="callWithLastInput"/> it alone is called at once with the last value.</summary>
        public void Subscribe(Action<float> action, bool callWithLastInput)
        {
            ArgumentNullException.ThrowIfNull(action);
            actions += action;
            if (callWithLastInput)
            {
                action(lastValue);
            }
        }

        public void Unsubscribe(Action<float>? action)
        {
            if (action is not null && actions is not null)
            {
                actions -= action;
            }
        }

        public float GetLastValue() => lastValue;
    }
}
