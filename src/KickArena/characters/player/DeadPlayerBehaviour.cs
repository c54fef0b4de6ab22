using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Characters.Player;

/// <summary>
/// Lying dead: the player is no longer steered and shows the dead pose until it is resurrected,
/// when steering takes over again.
/// </summary>
/// <remarks>
/// The floor has no friction, so the body is brought to rest at the player's own acceleration
/// rather than left to slide off with the speed it died with.
/// </remarks>
public sealed class DeadPlayerBehaviour : PlayerBehaviour
{
    [Authored]
    public DefaultPlayerBehaviour? defaultPlayerBehaviour;

    private readonly Action<CharacterPresenter> _resurrectHandler;

    public DeadPlayerBehaviour() => _resurrectHandler = ResurrectHandler;

    public override bool TryStartBehaviour(PlayerPresenter controllableObject, object? parameterInfo)
    {
        ArgumentNullException.ThrowIfNull(controllableObject);
        controllableObject.OnResurrect += _resurrectHandler;

        // Whatever was playing (a kick, a run) gives way to the dead pose.
        if (controllableObject.Animator is { } animator)
        {
            animator.ResetTrigger(PlayerAnimatorController.AttackAnimationHash);
            animator.SetBool(PlayerAnimatorController.MoveAnimationHash, false);
            animator.SetBool(PlayerAnimatorController.DeadAnimationHash, true);
        }

        return true;
    }

    public override void ProcessingUpdate(PlayerPresenter controllableObject)
    {
        if (controllableObject.IsAlive)
        {
            RequestSteering(controllableObject);
        }
    }

    public override void ProcessingFixedUpdate(PlayerPresenter controllableObject)
    {
        if (controllableObject.Rigidbody is not { } body)
        {
            return;
        }

        var v = body.Velocity;
        var speed = v.Length();
        if (speed <= 0f)
        {
            return;
        }

        var slow = Config.Acceleration * Engine.Time.FixedDeltaTime;
        body.Velocity = speed <= slow ? Vector3.Zero : v * ((speed - slow) / speed);
        body.AngularVelocity = Vector3.Zero;
    }

    protected override void StopBehaviour(PlayerPresenter controllableObject) =>
        controllableObject.OnResurrect -= _resurrectHandler;

    private void RequestSteering(PlayerPresenter player)
    {
        if (defaultPlayerBehaviour is not null)
        {
            SetNextBehaviour(player, defaultPlayerBehaviour, null);
        }
    }

    private void ResurrectHandler(CharacterPresenter presenter)
    {
        if (presenter is PlayerPresenter player)
        {
            RequestSteering(player);
        }
    }
}
