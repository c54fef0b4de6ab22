using KickArena.Platform.Animation;

namespace KickArena.Characters.Npc;

/// <summary>Sets the animator parameters of an NPC's current model.</summary>
public sealed class NpcAnimatorController
{
    public static readonly int PushAnimationHash = Animator.StringToHash("Push");
    public static readonly int FallAnimationHash = Animator.StringToHash("Fall");
    public static readonly int ShootAnimationHash = Animator.StringToHash("Shoot");

    /// <summary>Set with "Push": the fall that follows is a landing out of the air, not a knock-down.</summary>
    public static readonly int FlyingAnimationHash = Animator.StringToHash("Flying");

    /// <summary>Whether the NPC is walking: the run cycle against standing.</summary>
    public static readonly int MoveAnimationHash = Animator.StringToHash("Move");

    /// <summary>The body speed above which an NPC is shown walking, units per second.</summary>
    public const float MoveThreshold = 0.2f;

    public NpcAnimatorController(NpcPresenter npcPresenter)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        Presenter = npcPresenter;
    }

    public NpcPresenter Presenter { get; }

    /// <summary>The knocked-back flight, tumbling until the fall lands it.</summary>
    public void Push()
    {
        if (Presenter.Animator is { } animator)
        {
            animator.SetBool(FlyingAnimationHash, true);
            animator.SetTrigger(PushAnimationHash);
        }
    }

    /// <summary>The fall to the ground.</summary>
    public void Fall() => Presenter.Animator?.SetTrigger(FallAnimationHash);

    /// <summary>The aiming stance while in firing position.</summary>
    public void SetShootState(bool value) => Presenter.Animator?.SetBool(ShootAnimationHash, value);

    /// <summary>Shows the walk while the body moves faster than <see cref="MoveThreshold"/>.</summary>
    public void SetMoveState(float speed) => Presenter.Animator?.SetBool(MoveAnimationHash, speed > MoveThreshold);
}
