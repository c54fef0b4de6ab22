using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>: keeps the parameter values, the
/// playing state of each layer and its normalised time, and takes the transitions whose
/// conditions hold. Updated once per frame after Update and before LateUpdate, on game time
/// (a stopped game clock stops it). A disabled animator does not advance; when it is enabled
/// again it starts over from the default states and parameter values, unless
/// <see cref="KeepStateOnDisable"/> is set.
/// </summary>
public sealed class Animator : Component, RegistrationList<Animator>.IMember
{
    /// <summary>The states and parameters played; shared by all copies of the model.</summary>
    [Authored]
    public AnimatorController? Controller;

    /// <summary>Playback rate of every state, 1 for normal speed; negative and NaN count as 0.</summary>
    [Authored]
    public float Speed = 1f;

    /// <summary>Keep the states and parameter values across a disable and enable.</summary>
    [Authored]
    public bool KeepStateOnDisable;

    private AnimatorController? _bound;
    private float[] _values = Array.Empty<float>();
    private LayerPlayback[] _layers = Array.Empty<LayerPlayback>();
    private bool _rebindOnEnable;
    private HashSet<int>? _warned;

    int RegistrationList<Animator>.IMember.RegistrationIndex { get; set; } = -1;

    /// <summary>
    /// The hash by which parameters and states are addressed: 32-bit FNV-1a over the name's UTF-8
    /// bytes. The same name gives the same hash on every run and every machine.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        const uint offsetBasis = 2166136261;
        const uint prime = 16777619;
        var hash = offsetBasis;
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            var n = rune.EncodeToUtf8(bytes);
            for (var i = 0; i < n; i++)
            {
                hash = (hash ^ bytes[i]) * prime;
            }
        }

        return unchecked((int)hash);
    }

    /// <summary>Number of layers of the controller, 0 without one.</summary>
    public int LayerCount => EnsureBound() ? _layers.Length : 0;

    // ----- parameters -----

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value) => Set(id, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => Get(id, AnimatorParameterType.Bool) != 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value) => Set(id, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id) => (int)Get(id, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value) => Set(id, AnimatorParameterType.Float, float.IsFinite(value) ? value : 0f);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) => Get(id, AnimatorParameterType.Float);

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or until reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 1f);

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 0f);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(int id) => Get(id, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Whether the controller has a parameter of this hash.</summary>
    public bool HasParameter(int id) => EnsureBound() && _bound!.ParameterIndex.ContainsKey(id);

    // ----- states -----

    /// <summary>
    /// Switches a layer to a state at once. <paramref name="layer"/> -1 takes the first layer that
    /// has the state. With <paramref name="normalizedTime"/> negative infinity the state starts
    /// from 0, or goes on where it is if it is already playing. A state or layer the controller
    /// does not have is reported in the log and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <inheritdoc cref="Play(string, int, float)"/>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!EnsureBound())
        {
            if (FirstWarning(stateNameHash))
            {
                Engine.Log.Warning($"Animator on '{SceneObject.Name}' has no controller to play state {stateNameHash} in.");
            }

            return;
        }

        var layers = _bound!.Layers;
        AnimatorState? state = null;
        if (layer == -1)
        {
            for (var i = 0; i < layers.Count && state is null; i++)
            {
                state = layers[i].FindState(stateNameHash);
            }
        }
        else if ((uint)layer < (uint)layers.Count)
        {
            state = layers[layer].FindState(stateNameHash);
        }
        else
        {
            if (FirstWarning(stateNameHash ^ layer))
            {
                Engine.Log.Warning($"Animator on '{SceneObject.Name}': controller '{_bound.Name}' has no layer {layer}.");
            }

            return;
        }

        if (state is null)
        {
            if (FirstWarning(stateNameHash))
            {
                Engine.Log.Warning($"Animator on '{SceneObject.Name}': controller '{_bound.Name}' has no state with hash {stateNameHash}.");
            }

            return;
        }

        ref var playback = ref _layers[state.Layer.Index];
        var keep = float.IsNegativeInfinity(normalizedTime) && playback.State == state.Index;
        playback.FadeFrom = -1;
        if (keep)
        {
            return;
        }

        playback.State = state.Index;
        playback.Time = float.IsFinite(normalizedTime) && normalizedTime > 0f ? normalizedTime : 0f;
    }

    /// <summary>The state a layer is playing; all zero without a controller or for a layer it lacks.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!EnsureBound() || (uint)layer >= (uint)_layers.Length)
        {
            return default;
        }

        ref var p = ref _layers[layer];
        return Info(_bound!.Layers[layer].States[p.State], p.Time);
    }

    /// <summary>
    /// The state a layer is fading out of after a transition with a duration, and the weight of
    /// the new state (0 just after the transition, 1 when done). False when no fade runs.
    /// </summary>
    public bool TryGetFade(int layer, out AnimatorStateInfo previous, out float weight)
    {
        previous = default;
        weight = 1f;
        if (!EnsureBound() || (uint)layer >= (uint)_layers.Length || _layers[layer].FadeFrom < 0)
        {
            return false;
        }

        ref var p = ref _layers[layer];
        previous = Info(_bound!.Layers[layer].States[p.FadeFrom], p.FadeFromTime);
        weight = p.FadeDuration > 0f ? Math.Clamp(p.FadeElapsed / p.FadeDuration, 0f, 1f) : 1f;
        return true;
    }

    /// <summary>Whether a layer is cross-fading poses after a transition.</summary>
    public bool IsInTransition(int layer) => TryGetFade(layer, out _, out _);

    /// <summary>Back to the default state of every layer at time 0, with every parameter at its default.</summary>
    public void Rebind()
    {
        _bound = null;
        EnsureBound();
    }

    /// <summary>
    /// Advances the layers by <paramref name="deltaTime"/> seconds and takes at most one transition
    /// per layer. The engine calls it once per frame for each enabled animator; call it yourself
    /// only for an animator you drive by hand.
    /// </summary>
    public void Advance(float deltaTime)
    {
        if (!EnsureBound())
        {
            return;
        }

        var speed = float.IsFinite(Speed) && Speed > 0f ? Speed : 0f;
        var dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime * speed : 0f;
        var layers = _bound!.Layers;
        for (var i = 0; i < _layers.Length; i++)
        {
            var layer = layers[i];
            ref var p = ref _layers[i];
            var state = layer.States[p.State];
            var before = p.Time;
            p.Time = Step(state, p.Time, dt);
            if (p.FadeFrom >= 0)
            {
                p.FadeFromTime = Step(layer.States[p.FadeFrom], p.FadeFromTime, dt);
                p.FadeElapsed += dt;
                if (p.FadeElapsed >= p.FadeDuration)
                {
                    p.FadeFrom = -1;
                }
            }

            TakeTransition(layer, ref p, state, before);
        }
    }

    protected internal override void OnEnable()
    {
        if (_rebindOnEnable)
        {
            _rebindOnEnable = false;
            _bound = null;
        }

        EnsureBound();
        Engine.Animation.Register(this);
    }

    protected internal override void OnDisable()
    {
        Engine.Animation.Unregister(this);
        _rebindOnEnable = !KeepStateOnDisable;
    }

    private static float Step(AnimatorState state, float time, float dt)
    {
        var t = time + (dt * state.Speed / state.Length);
        return t > 0f ? t : 0f;
    }

    private static AnimatorStateInfo Info(AnimatorState s, float time) => new(s.NameHash, s.TagHash, time, s.Length, s.Loop, s.Speed);

    private void TakeTransition(AnimatorLayer layer, ref LayerPlayback p, AnimatorState state, float before)
    {
        foreach (var t in layer.FromAnyState)
        {
            if ((t.CanTransitionToSelf || t.Destination.Index != p.State) && CanFire(t, state, before, p.Time))
            {
                Fire(t, ref p);
                return;
            }
        }

        foreach (var t in layer.BySource[p.State])
        {
            if (CanFire(t, state, before, p.Time))
            {
                Fire(t, ref p);
                return;
            }
        }
    }

    private bool CanFire(AnimatorTransition t, AnimatorState source, float before, float now)
    {
        if (t.HasExitTime)
        {
            var e = t.ExitTime;
            var reached = source.Loop && e < 1f
                ? MathF.Floor(before - e) < MathF.Floor(now - e)
                : now >= e;
            if (!reached)
            {
                return false;
            }
        }

        foreach (var c in t.Resolved)
        {
            var v = _values[c.ParameterIndex];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                AnimatorConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Fire(AnimatorTransition t, ref LayerPlayback p)
    {
        // Only the triggers this transition tested are used up; others stay pending.
        foreach (var c in t.Resolved)
        {
            if (c.IsTrigger)
            {
                _values[c.ParameterIndex] = 0f;
            }
        }

        if (t.Duration > 0f)
        {
            p.FadeFrom = p.State;
            p.FadeFromTime = p.Time;
            p.FadeElapsed = 0f;
            p.FadeDuration = t.Duration;
        }
        else
        {
            p.FadeFrom = -1;
        }

        p.State = t.Destination.Index;
        p.Time = t.Offset;
    }

    private bool EnsureBound()
    {
        var controller = Controller;
        if (ReferenceEquals(controller, _bound))
        {
            return controller is not null;
        }

        _bound = controller;
        if (controller is null)
        {
            _values = Array.Empty<float>();
            _layers = Array.Empty<LayerPlayback>();
            return false;
        }

        controller.Freeze();
        var parameters = controller.Parameters;
        if (_values.Length != parameters.Count)
        {
            _values = new float[parameters.Count];
        }

        for (var i = 0; i < parameters.Count; i++)
        {
            _values[i] = parameters[i].DefaultValue;
        }

        var layers = controller.Layers;
        if (_layers.Length != layers.Count)
        {
            _layers = new LayerPlayback[layers.Count];
        }

        for (var i = 0; i < layers.Count; i++)
        {
            _layers[i] = new LayerPlayback { State = layers[i].DefaultState!.Index, FadeFrom = -1 };
        }

        return true;
    }

    private void Set(int id, AnimatorParameterType type, float value)
    {
        var index = IndexOf(id, type);
        if (index >= 0)
        {
            _values[index] = value;
        }
    }

    private float Get(int id, AnimatorParameterType type)
    {
        var index = IndexOf(id, type);
        return index >= 0 ? _values[index] : 0f;
    }

    private int IndexOf(int id, AnimatorParameterType type)
    {
        if (!EnsureBound())
        {
            if (FirstWarning(id))
            {
                Engine.Log.Warning($"Animator on '{SceneObject.Name}' has no controller; parameter {id} is ignored.");
            }

            return -1;
        }

        if (!_bound!.ParameterIndex.TryGetValue(id, out var index))
        {
            if (FirstWarning(id))
            {
                Engine.Log.Warning($"Animator on '{SceneObject.Name}': controller '{_bound.Name}' has no parameter with hash {id}.");
            }

            return -1;
        }

        var parameter = _bound.Parameters[index];
        if (parameter.Type != type)
        {
            if (FirstWarning(id))
            {
                Engine.Log.Warning($"Animator on '{SceneObject.Name}': parameter '{parameter.Name}' is a {parameter.Type}, not a {type}.");
            }

            return -1;
        }

        return index;
    }

    // A faulty call in a per-frame path would flood the log: each fault is told once per animator.
    private bool FirstWarning(int key)
    {
        _warned ??= new HashSet<int>();
        return _warned.Add(key);
    }

    private struct LayerPlayback
    {
        public int State;
        public float Time;
        public int FadeFrom;
        public float FadeFromTime;
        public float FadeElapsed;
        public float FadeDuration;
    }
}
