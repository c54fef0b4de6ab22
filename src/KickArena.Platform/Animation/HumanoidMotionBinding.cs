namespace KickArena.Platform.Animation;

/// <summary>Which motion a <see cref="HumanoidRig"/> shows while its animator plays a state.</summary>
/// <param name="StateNameHash">Hash of the state's name (<see cref="Animator.StringToHash"/>).</param>
/// <param name="Motion">The motion shown.</param>
public readonly record struct HumanoidMotionBinding(int StateNameHash, HumanoidMotion Motion)
{
    public HumanoidMotionBinding(string stateName, HumanoidMotion motion)
        : this(Animator.StringToHash(stateName), motion)
    {
    }
}
