namespace KickArena.Platform.Animation;

/// <summary>The kind of value an animator parameter holds.</summary>
public enum AnimatorParameterType
{
    /// <summary>True or false, kept until changed.</summary>
    Bool,

    /// <summary>A whole number, kept until changed.</summary>
    Int,

    /// <summary>A real number, kept until changed.</summary>
    Float,

    /// <summary>A one-shot flag: set by the game, cleared by the transition that uses it or by a reset.</summary>
    Trigger,
}
