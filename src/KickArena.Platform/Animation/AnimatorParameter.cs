namespace KickArena.Platform.Animation;

/// <summary>A named parameter of an <see cref="AnimatorController"/> with its starting value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }

    /// <summary>The hash the game addresses the parameter by (<see cref="Animator.StringToHash"/>).</summary>
    public int NameHash { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>The value at start and after a rebind: 0 or 1 for bools and triggers.</summary>
    public float DefaultValue { get; }

    internal int Index { get; }
}
