using KickArena.Platform.Animation;
using KickArena.Platform.Core;

namespace KickArena.Effects;

/// <summary>An effect that plays its animator from the "Idle" state and is over once a state tagged "Completed" has nearly played out.</summary>
public sealed class AnimatedEffect : Effect
{
    /// <summary>The normalised time past which a "Completed" state counts as played out.</summary>
    public const float CompletedThreshold = 0.99f;

    private static readonly int CompletedTagHashValue = Animator.StringToHash("Completed");
    private static readonly int IdleAnimationHashValue = Animator.StringToHash("Idle");

    /// <summary>The effect's animator.</summary>
    [Authored]
    public Animator? animator;

    public static int CompletedTagHash => CompletedTagHashValue;

    public static int IdleAnimationHash => IdleAnimationHashValue;

    public override void Init() => animator?.Play(IdleAnimationHashValue, 0, 0f);

    public override bool IsCompleted()
    {
        if (animator is null || animator.LayerCount == 0)
        {
            return false;
        }

        var state = animator.GetCurrentAnimatorStateInfo(0);
        return state.TagHash == CompletedTagHashValue && state.NormalizedTime > CompletedThreshold;
    }
}
