namespace KickArena.Platform.Animation;

/// <summary>One test a transition needs to pass: a parameter compared by <see cref="Mode"/> with a threshold.</summary>
/// <param name="Parameter">Name of the parameter tested.</param>
/// <param name="Mode">The comparison.</param>
/// <param name="Threshold">The value compared with, for the int and float comparisons.</param>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
