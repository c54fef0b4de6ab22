using System.Collections.Frozen;

namespace KickArena.Platform.Animation;

/// <summary>
/// The shared data of an animator: parameters and layers of states and transitions, built in code
/// when the content is made. Many animators share one controller; each keeps its own parameter
/// values and playing states. The controller is frozen when the first animator uses it: later
/// edits fail, since animators have already laid out their state by it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();
    private FrozenDictionary<int, int>? _parameterIndex;

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _layers.Add(new AnimatorLayer(this, "Base Layer", 0));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Layer 0, made with the controller.</summary>
    public AnimatorLayer BaseLayer => _layers[0];

    /// <summary>True once an animator uses the controller.</summary>
    public bool IsFrozen => Volatile.Read(ref _parameterIndex) is not null;

    /// <summary>Parameter index by name hash; built when frozen.</summary>
    internal FrozenDictionary<int, int> ParameterIndex => _parameterIndex ?? throw new InvalidOperationException("The controller is not frozen yet.");

    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorParameter AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Adds a parameter; names (and their hashes) are unique within the controller.</summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfFrozen();
        if (!float.IsFinite(defaultValue))
        {
            throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, $"Parameter '{name}' needs a finite default value.");
        }

        var hash = Animator.StringToHash(name);
        foreach (var p in _parameters)
        {
            if (p.NameHash == hash)
            {
                throw new ArgumentException($"Animator controller '{Name}' already has a parameter named '{p.Name}' (or one with the same hash).", nameof(name));
            }
        }

        var parameter = new AnimatorParameter(name, type, defaultValue, _parameters.Count);
        _parameters.Add(parameter);
        return parameter;
    }

    /// <summary>Adds a layer after the existing ones.</summary>
    public AnimatorLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfFrozen();
        var layer = new AnimatorLayer(this, name, _layers.Count);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>The parameter of this name, or none.</summary>
    public AnimatorParameter? FindParameter(string name)
    {
        var hash = Animator.StringToHash(name);
        foreach (var p in _parameters)
        {
            if (p.NameHash == hash)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// Checks the controller and readies it for animators: every layer needs a state, every
    /// condition a parameter of a fitting type. Done once; fails with a message naming the fault.
    /// </summary>
    public void Freeze()
    {
        if (IsFrozen)
        {
            return;
        }

        // Content built once may be shared by engines on several threads (tests run in parallel).
        lock (_layers)
        {
            if (IsFrozen)
            {
                return;
            }

            foreach (var layer in _layers)
            {
                if (layer.DefaultState is null)
                {
                    throw new InvalidOperationException($"Animator controller '{Name}': layer '{layer.Name}' has no state.");
                }

                layer.Freeze();
            }

            var index = new Dictionary<int, int>();
            foreach (var p in _parameters)
            {
                index.Add(p.NameHash, p.Index);
            }

            // Published last: a reader that sees it frozen sees the layers' tables too.
            Volatile.Write(ref _parameterIndex, index.ToFrozenDictionary());
        }
    }

    internal void ThrowIfFrozen()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException($"Animator controller '{Name}' is in use by animators and can no longer be changed.");
        }
    }
}
