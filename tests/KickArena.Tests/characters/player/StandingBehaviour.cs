/*
 * Its update methods are empty and it accepts every start whatever the arguments, so a test can
 * keep the player under a behaviour that does not touch velocity, rotation or position.
 */
using KickArena.Characters.Player;

namespace KickArena.Tests.Characters.Player;

/// <summary>A player behaviour that takes charge and leaves the body alone.</summary>
internal sealed class StandingBehaviour : PlayerBehaviour
{
    public override bool TryStartBehaviour(PlayerPresenter controllableObject, object? parameterInfo) => true;

    public override void ProcessingUpdate(PlayerPresenter controllableObject)
    {
    }

    public override void ProcessingFixedUpdate(PlayerPresenter controllableObject)
    {
    }

    protected override void StopBehaviour(PlayerPresenter controllableObject)
    {
    }
}
