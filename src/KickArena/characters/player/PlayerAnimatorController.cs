using KickArena.Platform.Animation;

namespace KickArena.Characters.Player;

/// <summary>Keeps the player's animator in step with its body every frame, and fires the attack and reset animations.</summary>
public sealed class PlayerAnimatorController
{
    /// <summary>The speed threshold's default, units per second.</summary>
    public const float AdditionalFactor = 0.2f;

    /// <summary>The number of attack animations.</summary>
    public const int AttackCount = 2;

    public static readonly int MoveAnimationHash = Animator.StringToHash("Move");
    public static readonly int ResetAnimationHash = Animator.StringToHash("Reset");
    public static readonly int AttackAnimationHash = Animator.StringToHash("Attack");
    public static readonly int AttackIdAnimationHash = Animator.StringToHash("AttackId");
    public static readonly int DeadAnimationHash = Animator.StringToHash("Dead");

    private bool attackMode;
    private int attackId = -1;

    public PlayerAnimatorController(PlayerPresenter playerPresenter, PlayerConfig config)
    {
        ArgumentNullException.ThrowIfNull(playerPresenter);
        _ = config; // taken for symmetry with the movement controller; nothing in it is read
        Presenter = playerPresenter;
        MoveThreshold = AdditionalFactor;
    }

    /// <summary>The body speed above which the player is shown running, units per second.</summary>
    public float MoveThreshold { get; }

    public PlayerPresenter Presenter { get; }

    /// <summary>True from <see cref="Attack"/> on: the per-frame update then writes nothing.</summary>
    public bool AttackMode => attackMode;

    /// <summary>The attack animation drawn by the last <see cref="Attack"/> (0 or 1); -1 before any.</summary>
    public int AttackId => attackId;

    /// <summary>Back to the state of a fresh controller: no attack drawn, not in attack mode. The animator is left as it is.</summary>
    public void Restart()
    {
        attackMode = false;
        attackId = -1;
    }

    /// <summary>Writes "Move" from the body's speed and "Dead" from the alive flag, outside attack mode.</summary>
    public void ProcessingUpdate()
    {
        if (attackMode || Presenter.Animator is not { } animator)
        {
            return;
        }

        var speed = Presenter.Rigidbody?.Speed ?? 0f;
        animator.SetBool(MoveAnimationHash, speed > MoveThreshold);
        animator.SetBool(DeadAnimationHash, !Presenter.IsAlive);
    }

    /// <summary>Starts one of the attack animations, drawn at random.</summary>
    public void Attack()
    {
        var id = Presenter.Engine.Random.Range(0, AttackCount);
        attackId = id;
        if (Presenter.Animator is { } animator)
        {
            animator.SetInteger(AttackIdAnimationHash, id);
            animator.SetTrigger(AttackAnimationHash);
        }

        attackMode = true;
    }

    /// <summary>Back to normal animation: a pending attack is dropped and the move and dead flags are brought up to date at once.</summary>
    public void Reset()
    {
        Presenter.Animator?.ResetTrigger(AttackAnimationHash);
        attackMode = false;
        ProcessingUpdate();
        Presenter.Animator?.SetTrigger(ResetAnimationHash);
    }
}
